using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>Drives the pointer of a headless game in world units, one frame per pointer event.</summary>
public static class PointerDriver
{
    public static Vector2 ToScreen(HeadlessGame game, Vector2 world) =>
        game.Scene.MainCamera.WorldToScreenPoint(new Vector3(world, 0));

    public static Vector2 CellCentre(HeadlessGame game, int x, int y)
    {
        var p = game.Board.tilePositions[x + y * game.Board.level.width];
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the cell's centre, moves by <paramref name="offset"/> world units and releases.</summary>
    public static void Drag(this HeadlessGame game, int x, int y, Vector2 offset)
    {
        var start = CellCentre(game, x, y);
        Frame(game, start, true);
        Frame(game, start + offset, true);
        Frame(game, start + offset, false);
    }

    /// <summary>Drags a cell one unit toward a neighbour (dx, dy in cells; dy grows downward).</summary>
    public static void Swap(this HeadlessGame game, int x, int y, int dx, int dy) =>
        game.Drag(x, y, new Vector2(dx, -dy) * 1.0f);

    public static void Frame(HeadlessGame game, Vector2 world, bool pressed)
    {
        game.Scene.Input.Feed(ToScreen(game, world), pressed);
        game.Step(HeadlessGameSteps.Frame);
    }
}

/// <summary>Records the sounds the game plays.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    public readonly List<string> played = new();
    public bool IsAvailable => true;
    public float MusicVolume { get; set; }
    public void PlaySound(string clip, float volume = 1f) => played.Add(clip);
    public void PlayMusic(string clip, bool loop = true) { }
    public void StopMusic() { }
}
