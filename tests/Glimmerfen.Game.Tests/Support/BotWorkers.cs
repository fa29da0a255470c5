/*
 * Provides two in-process bot workers for tests, both built on a pair of line channels: one
 * carries requests in, the other answers out. ThreadWorker runs the real server loop on a
 * background thread, while ScriptedWorker replays fixed lines after one request.
 */
#nullable enable
using Glimmerfen.Game.Editor;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>A bot worker on threads of this process: the server's loop over in-memory pipes.</summary>
public sealed class ThreadWorker : IBotWorkerConnection
{
    private readonly LineChannel requests = new(), answers = new();
    private readonly Thread thread;

    public ThreadWorker()
    {
        thread = new Thread(() =>
        {
            // Code is set before the answers end, so a reader that has seen the end of the output
            // finds the exit code in EndReason.
            Code = BotWorkerServer.Serve(requests.Reader, answers.Writer, TextWriter.Null, warmUp: false);
            answers.Close();
        }) { IsBackground = true };
        thread.Start();
    }

    public int? Code { get; private set; }
    public TextWriter Input => requests.Writer;
    public TextReader Output => answers.Reader;
    public string EndReason() => "exit code " + Code;
    public void Kill() => answers.Close();

    public void Dispose()
    {
        // Ending the requests lets the server loop see the end of its input; joining first could
        // wait forever.
        requests.Close();
        thread.Join();
    }
}

/// <summary>A worker that answers the first request with the given lines (<c>{id}</c> is the run's number), then ends its output.</summary>
public sealed class ScriptedWorker(params string[] script) : IBotWorkerConnection
{
    private readonly LineChannel requests = new(), answers = new();
    private bool started;

    public TextWriter Input
    {
        get
        {
            // The thread starts on the first access to Input; later accesses return the same
            // writer.
            if (!started)
            {
                started = true;
                new Thread(() =>
                {
                    answers.Writer.Write(BotWorkerProtocol.Ready + "\n");
                    var request = requests.Reader.ReadLine()!;
                    // The run's number is the second space-separated word of the request.
                    string id = request.Split(' ')[1];
                    foreach (var line in script) answers.Writer.Write(line.Replace("{id}", id) + "\n");
                    answers.Close();
                }) { IsBackground = true }.Start();
            }
            return requests.Writer;
        }
    }

    public TextReader Output => answers.Reader;
    public bool Killed { get; private set; }
    public string EndReason() => "exit code 134";
    public void Kill() => Killed = true;
    public void Dispose() => requests.Close();
}

