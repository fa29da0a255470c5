using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Progress.Map;
using Glimmerfen.Game.Tests.Progress;

namespace Glimmerfen.Game.Tests.Progress.Map;

/// <summary>
/// A map scene on a 1080 × 1920 canvas over a fresh progress store, stepped in frames of 1/64 s. Progress
/// set before <see cref="Open"/> is what the map shows.
/// </summary>
public class MapFixture : ProgressFixture
{
    public const float Frame = 1f / 64f;

    public Scene Scene { get; private set; }
    public LevelScene Map { get; private set; }
    public MapList List => Map._mapList;
    public MapListItemManager Items => List._mapListItemManager;
    public PuzzleMatchManager Manager { get; private set; }

    public MapFixture()
    {
        Manager = StartManager();
        PuzzleMatchManager.Instance = Manager;
    }

    /// <summary>Builds the map and runs its first frames: the list is built and positioned, the marker placed.</summary>
    public LevelScene Open(int frames = 3)
    {
        Scene = new Scene("LevelScene");
        Map = LevelSceneBuilder.Build(Scene);
        Step(frames);
        return Map;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame);
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Entry indices of the placed segments, in order.</summary>
    public int[] Placed => Items.listItems.Select(i => i.listData.index).Order().ToArray();

    public T FrontPopup<T>() where T : Popup =>
        Map.currentPopups.Count > 0 ? Map.currentPopups.Peek().GetComponent<T>() : null;

    public Vector2 CenterOf(Component element) => element.GetComponent<RectTransform>().canvasRect.center;

    public void Tap(Vector2 at)
    {
        Scene.Input.Feed(at, true);
        Step();
        Scene.Input.Feed(at, false);
        Step();
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves the pointer to <paramref name="to"/> in a few frames, holds it
    /// there until the map stops following (so nothing glides on) and releases there.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Scene.Input.Feed(from, true);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Scene.Input.Feed(Vector2.Lerp(from, to, i / (float)steps), true);
            Step();
        }
        Step(12);
        Scene.Input.Feed(to, false);
        Step();
    }
}
