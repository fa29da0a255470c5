#nullable enable
using System.Security.Cryptography;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Update;

/// <summary>
/// Remembers which packaged zip an installed folder was unpacked from (the zip's SHA-256, in a preference), shared by
/// the script and the bundle updates. The version checks alone never replace an install: a build that ships a different
/// package under the same application version would find the old one installed and keep it for ever. With the stamp,
/// a different package replaces an install that is not above the packaged version; one that the server's updates carried
/// above it stays, since the package would take the player back.
/// </summary>
public sealed class PackagedInstallStamp(string preferenceKey, Func<string> packagedZip)
{
    /// <summary>The stamp recorded by the last install of a packaged copy; "" when none was (an install older than stamps).</summary>
    public string Recorded => Prefs.GetString(preferenceKey);

    /// <summary>
    /// Whether the packaged zip must be installed again over the installed folder: it differs from the package the folder
    /// was installed from, or none was recorded, and the installed version is not above the packaged one. No package: no.
    /// </summary>
    public bool Supersedes(bool installedAbovePackage)
    {
        if (installedAbovePackage) return false;
        var current = Of(packagedZip());
        return current != null && current != Recorded;
    }

    /// <summary>
    /// The stamp to record once <paramref name="workingZip"/> has been unpacked: the package's when the working zip is a
    /// copy of it, else nothing (a download left by an interrupted run is no packaged copy).
    /// </summary>
    public string? ForInstall(string workingZip)
    {
        var stamp = Of(workingZip);
        return stamp != null && stamp == Of(packagedZip()) ? stamp : null;
    }

    public void Record(string? stamp)
    {
        if (stamp != null) Prefs.SetString(preferenceKey, stamp);
    }

    /// <summary>Deletes an installed folder before its package is installed again; false (one log line) when it cannot go.</summary>
    public static bool RemoveInstall(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{folder}: cannot remove the installed copy ({ex.Message}); it stays");
            return false;
        }
    }

    /// <summary>The SHA-256 of a file in lower-case hex; nothing when it is missing or unreadable.</summary>
    public static string? Of(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static PreferenceStore Prefs => AppConfigManager.Instance.Prefs;
}
