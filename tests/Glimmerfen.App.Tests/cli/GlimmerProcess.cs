/*
 * Starts glimmer.dll from the test output folder through dotnet and returns its exit status and
 * both output streams.
 */
using System.Diagnostics;

namespace Glimmerfen.App.Tests.Cli;

/// <summary>Runs the built executable as a player or a designer would, and captures what it prints.</summary>
public static class GlimmerProcess
{
    public sealed record Result(int ExitCode, string Out, string Error);

    public static Result Run(IEnumerable<string> args, Action<ProcessStartInfo> configure = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "glimmer.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // Set before configure runs, so that a caller can replace it; the others share this
        // folder.
        info.Environment["GLIMMER_DATA"] = Path.Combine(Path.GetTempPath(), "glimmer-test-data");
        configure?.Invoke(info);
        using var process = Process.Start(info)!;
        // Both streams are drained while the child runs. Otherwise a full pipe would block it
        // until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(true);
            throw new TimeoutException("glimmer did not finish: " + string.Join(' ', args));
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Without the cast the call would pick this same overload and recurse without end.
    /// </summary>
    public static Result Run(params string[] args) => Run((IEnumerable<string>)args);
}
