/*
 * Hands the address to another process without waiting for it; a start that fails with either
 * caught exception is only logged.
 */
#nullable enable
using System.Diagnostics;
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Device;

/// <summary>Opens a page in the desktop's browser: xdg-open on Linux, the shell elsewhere.</summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        try
        {
            var start = OperatingSystem.IsLinux()
                ? new ProcessStartInfo("xdg-open") { ArgumentList = { url } }
                : new ProcessStartInfo(url) { UseShellExecute = true };
            // Redirection requires UseShellExecute to be false, so it stays off in the shell
            // branch, where Start would throw.
            start.RedirectStandardError = OperatingSystem.IsLinux();
            start.RedirectStandardOutput = OperatingSystem.IsLinux();
            // Disposing frees the handle, not the process; Start may return null, which using
            // accepts.
            using var _ = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"the browser cannot open {url}: {ex.Message}");
        }
    }
}
