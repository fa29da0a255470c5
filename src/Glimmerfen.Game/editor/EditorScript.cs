#nullable enable
using System.Globalization;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// Steps that drive the editor without a hand on the mouse, for screenshots and smoke runs (`glimmer edit
/// --script "…"`), one step a frame until a wait: `paint BRUSH X,Y[-X2,Y2]` (a cell or a filled rectangle),
/// `ring BRUSH X,Y-X2,Y2` (the rectangle's border), `size W,H`, `brush BRUSH`, `undo`, `redo`, `save`, `bot`, `play`,
/// `wait N` (frames), `wait bot` (until the bot's figures are in).
/// </summary>
public sealed class EditorScript
{
    private readonly List<string[]> steps;
    private int next;
    private int waitFrames;

    private EditorScript(List<string[]> steps) => this.steps = steps;

    public bool Finished => next >= steps.Count && waitFrames == 0;

    /// <exception cref="FormatException">A step that is not one of the above, naming it.</exception>
    public static EditorScript Parse(string text)
    {
        var steps = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        foreach (var step in steps) Check(step);
        return new EditorScript(steps);
    }

    private static void Check(string[] step)
    {
        string Bad(string why) => $"script step '{string.Join(' ', step)}': {why}";
        switch (step[0])
        {
            case "paint" or "ring" when step.Length == 3:
                if (Brush.Find(step[1]) == null) throw new FormatException(Bad($"no brush '{step[1]}'; brushes: {string.Join(", ", Brush.All.Select(b => b.Name))}"));
                if (Cells(step[2]) == null || (step[0] == "ring" && !step[2].Contains('-'))) throw new FormatException(Bad("cells are X,Y or X,Y-X2,Y2"));
                break;
            case "brush" when step.Length == 2:
                if (Brush.Find(step[1]) == null) throw new FormatException(Bad($"no brush '{step[1]}'"));
                break;
            case "size" when step.Length == 2:
                if (Cells(step[1]) is not { } size || size.X0 != size.X1 || size.X0 is < 1 or > LevelRules.MaxSize || size.Y0 is < 1 or > LevelRules.MaxSize)
                    throw new FormatException(Bad($"a size is W,H from 1 to {LevelRules.MaxSize}"));
                break;
            case "undo" or "redo" or "save" or "bot" or "play" when step.Length == 1:
                break;
            case "wait" when step.Length == 2 && (step[1] == "bot" || int.TryParse(step[1], NumberStyles.None, CultureInfo.InvariantCulture, out _)):
                break;
            default:
                throw new FormatException(Bad("steps are paint, ring, size, brush, undo, redo, save, bot, play, wait N, wait bot"));
        }
    }

    private static (int X0, int Y0, int X1, int Y1)? Cells(string text)
    {
        var corners = text.Split('-');
        if (corners.Length is < 1 or > 2) return null;
        var points = new List<(int, int)>();
        foreach (var corner in corners)
        {
            var xy = corner.Split(',');
            if (xy.Length != 2 || !int.TryParse(xy[0], NumberStyles.None, CultureInfo.InvariantCulture, out int x)
                || !int.TryParse(xy[1], NumberStyles.None, CultureInfo.InvariantCulture, out int y)) return null;
            points.Add((x, y));
        }
        var (x1, y1) = points[^1];
        return (points[0].Item1, points[0].Item2, x1, y1);
    }

    /// <summary>Runs the steps due this frame.</summary>
    public void Advance(EditorSession session)
    {
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        while (next < steps.Count)
        {
            var step = steps[next];
            if (step[0] == "wait" && step[1] == "bot")
            {
                if (session.BotRunning) return;
                next++;
                continue;
            }
            next++;
            switch (step[0])
            {
                case "wait":
                    waitFrames = int.Parse(step[1], CultureInfo.InvariantCulture);
                    return;
                case "paint" or "ring":
                    var (x0, y0, x1, y1) = Cells(step[2])!.Value;
                    var brush = Brush.Find(step[1])!;
                    session.Choose(brush);
                    session.Document.Apply(PaintCommand.Rectangle(brush, x0, y0, x1, y1, ringOnly: step[0] == "ring"));
                    break;
                case "brush": session.Choose(Brush.Find(step[1])!); break;
                case "size":
                    var (w, h, _, _) = Cells(step[1])!.Value;
                    session.Document.Apply(new ResizeCommand(w, h));
                    break;
                case "undo": session.Undo(); break;
                case "redo": session.Redo(); break;
                case "save": session.Save(); break;
                case "bot": session.StartBot(); break;
                case "play":
                    session.Play();
                    // The scene changes between frames: the next steps run in the new one.
                    return;
            }
        }
    }
}
