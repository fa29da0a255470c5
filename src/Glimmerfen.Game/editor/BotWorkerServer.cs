#nullable enable
using Glimmerfen.Game.Playtest;
using static Glimmerfen.Game.Editor.BotWorkerProtocol;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The bot worker process's side (`glimmer bot-worker`): warms the game up with a few plays, says <c>ready</c>, then
/// runs the editor's requests one at a time on worker threads and answers each play as it ends. A new run stops the
/// one before; the end of its input (the editor closed or died) stops the run and returns, so the worker never
/// outlives its editor.
/// </summary>
public static class BotWorkerServer
{
    /// <summary>A shipped level played a few times before <c>ready</c>, so the first run finds the game's code compiled.</summary>
    public const int WarmUpLevel = 1;
    private const int WarmUpPlays = 16;

    /// <returns>0 at the end of the input; 2 after a line that is no request (named on <paramref name="error"/>).</returns>
    public static int Serve(TextReader input, TextWriter output, TextWriter error, bool warmUp = true)
    {
        var gate = new object();
        void Send(string line)
        {
            lock (gate)
            {
                try
                {
                    output.Write(line);
                    output.Write('\n');
                    output.Flush();
                }
                catch (IOException)
                {
                    // The editor is gone; the end of the input stops the run.
                }
            }
        }
        if (warmUp) WarmUp();
        Send(Ready);
        (BotPlayLoop Loop, int Id)? current = null;
        try
        {
            for (string? line; (line = input.ReadLine()) != null;)
            {
                RunRequest? run;
                try
                {
                    run = ParseRequest(line, out int cancel);
                    if (run == null && current is { } c && c.Id == cancel) c.Loop.Cancel();
                }
                catch (FormatException e)
                {
                    error.WriteLine("glimmer bot-worker: " + e.Message);
                    return 2;
                }
                if (run == null) continue;
                // One run at a time: the one before stops first, so its workers never share the cores with the new one's.
                if (current is { } before)
                {
                    before.Loop.Cancel();
                    before.Loop.Wait();
                }
                int id = run.Id;
                try
                {
                    var loop = BotPlayLoop.Start(run.LevelText, run.Level, run.Plays, run.Seed, run.Threads,
                        (index, play) => Send(PlayLine(id, index, play)),
                        (loop, failure) =>
                        {
                            if (loop.Cancelled) return;
                            Send(failure == null ? DoneLine(id) : ErrorLine(id, "the bot stopped: " + failure.Message));
                        });
                    current = (loop, id);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Send(ErrorLine(id, "the bot could not start: " + e.Message));
                }
            }
            return 0;
        }
        finally
        {
            if (current is { } last)
            {
                last.Loop.Cancel();
                last.Loop.Wait();
            }
        }
    }

    private static void WarmUp()
    {
        try
        {
            for (int play = 0; play < WarmUpPlays; play++) PlaytestBot.Play(WarmUpLevel, PlaytestRunner.PlaySeed(PlaytestRunner.DefaultSeed, WarmUpLevel, play));
        }
        catch (Exception e) when (e is IOException or Common.LevelFileException)
        {
            // Without the shipped level the first run compiles as it goes: slower, not wrong.
        }
    }
}
