#nullable enable
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Glimmerfen.Game.Editor;

/// <summary>The editor's line channel to a bot worker: requests go into <see cref="Input"/>, answers come out of <see cref="Output"/>.</summary>
public interface IBotWorkerConnection : IDisposable
{
    TextWriter Input { get; }
    TextReader Output { get; }

    /// <summary>Why the worker ended, once its output ended: its exit code and last error line.</summary>
    string EndReason();

    /// <summary>Ends the worker at once (it broke the protocol).</summary>
    void Kill();
}

/// <summary>
/// A bot worker as a child process. Closing it closes the worker's input, which ends the worker; one that does not
/// end within <see cref="CloseWait"/> is killed, so no worker outlives its editor.
/// </summary>
public sealed class BotWorkerProcess : IBotWorkerConnection
{
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(3);
    private readonly Process process;
    private volatile string lastError = "";

    private BotWorkerProcess(Process process)
    {
        this.process = process;
        Input = process.StandardInput;
        Output = process.StandardOutput;
    }

    public TextWriter Input { get; }
    public TextReader Output { get; }
    public int ProcessId => process.Id;
    public Process Process => process;

    /// <summary>Starts the worker; its error output is kept for <see cref="EndReason"/>.</summary>
    /// <param name="behindTheWindow">Lower the worker below the window, so the window's renderer comes first on busy cores.</param>
    /// <exception cref="InvalidOperationException">The process could not start, with the reason.</exception>
    public static BotWorkerProcess Start(ProcessStartInfo info, bool behindTheWindow = true)
    {
        info.RedirectStandardInput = info.RedirectStandardOutput = info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.StandardInputEncoding = new UTF8Encoding(false);
        info.StandardOutputEncoding = Encoding.UTF8;
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            throw new InvalidOperationException($"the bot worker did not start ({info.FileName}: {e.Message})", e);
        }
        if (behindTheWindow) WorkerNice.Lower(process.Id, WorkerNice.BotWorker);
        var worker = new BotWorkerProcess(process);
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data)) worker.lastError = e.Data.Trim();
        };
        process.BeginErrorReadLine();
        return worker;
    }

    public string EndReason()
    {
        string code = process.WaitForExit(CloseWait) ? "exit code " + process.ExitCode.ToString(CultureInfo.InvariantCulture) : "still running";
        return lastError.Length == 0 ? code : code + ": " + lastError;
    }

    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Ended already.
        }
    }

    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
        }
        catch (IOException)
        {
        }
        if (!process.WaitForExit(CloseWait)) Kill();
        process.Dispose();
    }
}
