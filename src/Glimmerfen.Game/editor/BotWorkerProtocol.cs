#nullable enable
using System.Globalization;
using System.Text;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The lines between the editor and its bot worker process, one message a line, fields split by single spaces;
/// free text travels as base64 of UTF-8 so it never breaks a line. Every run carries the editor's number for it,
/// so the lines of a run that was cancelled or replaced are told apart from the current one's.
/// <code>
/// editor → worker   run ID LEVEL PLAYS SEED THREADS LEVEL-TEXT     cancel ID
/// worker → editor   ready     play ID INDEX SEED WON STARS LEFT SCORE FAILURES [FRAME OWNER FAILURE]
///                   done ID    error ID MESSAGE
/// </code>
/// </summary>
public static class BotWorkerProtocol
{
    public const string Ready = "ready";

    public sealed record RunRequest(int Id, int Level, int Plays, int Seed, int Threads, string LevelText);

    /// <summary>A line from the worker: <c>ready</c>, a play's result, the end of a run or its failure.</summary>
    public sealed record Answer(string Kind, int Id, int Index = 0, PlayResult? Play = null, string? Message = null);

    public static string RunLine(RunRequest run) => string.Create(CultureInfo.InvariantCulture,
        $"run {run.Id} {run.Level} {run.Plays} {run.Seed} {run.Threads} {Encode(run.LevelText)}");

    public static string CancelLine(int id) => string.Create(CultureInfo.InvariantCulture, $"cancel {id}");

    public static string PlayLine(int id, int index, PlayResult play)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"play {id} {index} {play.Seed} {(play.Won ? 1 : 0)} {play.Stars} {play.Left} {play.Score} {play.RoutineFailures}");
        if (play.FirstFailure is not { } failure) return line;
        string what = failure.Exception.GetType().Name + ": " + failure.Exception.Message.Split('\n', 2)[0].TrimEnd();
        return line + string.Create(CultureInfo.InvariantCulture, $" {failure.Frame} {Encode(failure.OwnerName)} {Encode(what)}");
    }

    public static string DoneLine(int id) => string.Create(CultureInfo.InvariantCulture, $"done {id}");

    public static string ErrorLine(int id, string message) => string.Create(CultureInfo.InvariantCulture, $"error {id} {Encode(message)}");

    /// <summary>A request to the worker; <c>null</c> for <c>cancel</c> with its run's number in <paramref name="cancel"/>.</summary>
    /// <exception cref="FormatException">The line is no request.</exception>
    public static RunRequest? ParseRequest(string line, out int cancel)
    {
        var f = line.Split(' ');
        cancel = -1;
        switch (f[0])
        {
            case "cancel" when f.Length == 2:
                cancel = Int(f[1], line);
                return null;
            case "run" when f.Length == 7:
                return new RunRequest(Int(f[1], line), Int(f[2], line), Int(f[3], line), Int(f[4], line), Int(f[5], line), Decode(f[6], line));
            default:
                throw Malformed(line);
        }
    }

    /// <summary>A line from the worker, for the level <paramref name="level"/> of the current run.</summary>
    /// <exception cref="FormatException">The line is none the worker sends, named in the message.</exception>
    public static Answer ParseAnswer(string line, int level)
    {
        var f = line.Split(' ');
        switch (f[0])
        {
            case Ready when f.Length == 1:
                return new Answer(Ready, -1);
            case "done" when f.Length == 2:
                return new Answer("done", Int(f[1], line));
            case "error" when f.Length == 3:
                return new Answer("error", Int(f[1], line), Message: Decode(f[2], line));
            case "play" when f.Length is 9 or 12:
                int failures = Int(f[8], line);
                if (failures < 0 || (failures > 0) != (f.Length == 12)) throw Malformed(line);
                int stars = Int(f[5], line);
                if (stars is < 0 or > 3 || f[4] is not ("0" or "1")) throw Malformed(line);
                var failure = f.Length == 12 ? new RoutineFailure(Decode(f[10], line), new WorkerException(Decode(f[11], line)), Long(f[9], line)) : null;
                var play = new PlayResult(level, Int(f[3], line), f[4] == "1", stars, Int(f[6], line), Int(f[7], line), [], failures, failure);
                return new Answer("play", Int(f[1], line), Int(f[2], line), play);
            default:
                throw Malformed(line);
        }
    }

    private static FormatException Malformed(string line) =>
        new("malformed line '" + (line.Length <= 60 ? line : line[..59] + "…") + "'");

    private static int Int(string field, string line) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : throw Malformed(line);

    private static long Long(string field, string line) =>
        long.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : throw Malformed(line);

    private static string Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    private static string Decode(string field, string line)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(field));
        }
        catch (FormatException)
        {
            throw Malformed(line);
        }
    }

    /// <summary>What a routine of the worker's play threw, as the worker told it ("Type: first line of the message").</summary>
    public sealed class WorkerException(string what) : Exception(what);
}
