using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.App.Host;

/// <summary>
/// A player's hands for the memory benchmark, chosen by <see cref="Variable"/>: "map" flicks the level map up to
/// its top and back down again and again, "level" plays the level with the bot's moves (dragged through the
/// pointer as a player would; the screen of new things it closes directly), "lobby" leaves the pointer alone. It replaces the mouse; positions are in
/// viewport pixels.
/// </summary>
public sealed class ScriptedUse
{
    public const string Variable = "GLIMMER_SCRIPTED_USE";
    public static readonly IReadOnlyList<string> Kinds = ["map", "level", "lobby"];

    private const int StrokeFrames = 40, GlideFrames = 20, StrokesEachWay = 15;
    private const float ThinkSeconds = PlaytestBot.ThinkSeconds;

    private readonly string kind;
    private readonly MoveChooser chooser = new(1);
    private readonly List<GameScene> found = new();
    private readonly List<LevelTutorial> tutorials = new();
    private readonly Queue<(Vector2 At, bool Pressed)> drag = new();
    private long frame;
    private float idle;

    private ScriptedUse(string kind) => this.kind = kind;

    /// <summary>The use the environment asks for; null when it asks for none (the real mouse then).</summary>
    public static ScriptedUse FromEnvironment()
    {
        var kind = Environment.GetEnvironmentVariable(Variable);
        return kind != null && Kinds.Contains(kind) ? new ScriptedUse(kind) : null;
    }

    /// <summary>The pointer for this frame of <paramref name="scene"/>, <paramref name="size"/> pixels large; <paramref name="dt"/> is the frame's time.</summary>
    public (Vector2 At, bool Pressed) Touch(Scene scene, Vector2 size, float dt)
    {
        frame++;
        return kind switch
        {
            "map" => Flick(size),
            "level" => Play(scene, dt),
            _ => (size / 2f, false),
        };
    }

    /// <summary>Strokes downwards move the map's view up, then as many upwards bring it back.</summary>
    private (Vector2, bool) Flick(Vector2 size)
    {
        long stroke = frame / (StrokeFrames + GlideFrames);
        int t = (int)(frame % (StrokeFrames + GlideFrames));
        bool up = stroke / StrokesEachWay % 2 == 0;
        float step = size.Y * 0.6f / StrokeFrames;
        float top = size.Y * 0.2f, bottom = size.Y * 0.8f;
        int along = Math.Min(t, StrokeFrames);
        var at = new Vector2(size.X / 2f, up ? top + step * along : bottom - step * along);
        return (at, t < StrokeFrames);
    }

    private (Vector2, bool) Play(Scene scene, float dt)
    {
        if (drag.Count > 0) return drag.Dequeue();
        // A player reads the screen of new things and closes it.
        tutorials.Clear();
        scene.FindComponents(tutorials);
        if (tutorials.Count > 0 && tutorials[0].Intro != null) tutorials[0].FinishIntro();
        found.Clear();
        scene.FindComponents(found);
        var board = found.Count > 0 ? found[0].board : null;
        if (board == null || !found[0].gameStarted || found[0].gameFinished || board.currentlySwapping || board.SettleCyclesRunning > 0)
        {
            idle = 0f;
            return (Vector2.Zero, false);
        }
        idle += dt;
        if (idle < ThinkSeconds || chooser.Choose(board) is not { } move) return (Vector2.Zero, false);
        idle = 0f;
        var camera = scene.MainCamera;
        var cell = board.tilePositions[move.X + move.Y * board.level.width];
        var from = new Vector2(cell.X, cell.Y);
        var to = from + new Vector2(move.Dx, -move.Dy) * board.tileW;
        Vector2 Screen(Vector2 world) => camera.WorldToScreenPoint(new Vector3(world, 0));
        drag.Enqueue((Screen(to), true));
        drag.Enqueue((Screen(to), false));
        return (Screen(from), true);
    }
}
