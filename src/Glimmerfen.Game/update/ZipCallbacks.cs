#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.Threading;
using Glimmerfen.Game.Framework;
using ICSharpCode.SharpZipLib.Zip;

namespace Glimmerfen.Game.Update;

/// <summary>What to fetch into which local file, and what runs once the file is written.</summary>
public sealed class LoadZipAsyncData
{
    /// <summary>A web address, or a file of the installed game (a path or a file: URI).</summary>
    public string url = "";
    public string zipPath = "";
    /// <summary>Not called by the download: its progress reaches the loading screen through the routine runner.</summary>
    public Action<float>? update;
    public Action? end;
    /// <summary>The finished request, set before <see cref="end"/> runs, so it can tell a failed download from a bad package.</summary>
    public Engine.Web.WebRequest? received;
}

/// <summary>One background unpack: the zip, the folder it fills, its password and who hears about it.</summary>
public sealed class UnZipAsyncData
{
    public string filePathName = "";
    public string outputPath = "";
    public string? password;
    public UnzipCallback? unzipCallback;
}

/// <summary>Hears one unpack: whether to take an entry, each written file, and the end, exactly once.</summary>
public class UnzipCallback
{
    public virtual bool OnPreUnzip(ZipEntry entry) => true;

    public virtual void OnPostUnzip(ZipEntry entry) { }

    public virtual void OnFinished(bool result) => Log.Info(result ? "解压成功" : "解压失败");
}

/// <summary>
/// The callback of a background unpack: it runs on the unpack thread and hands everything that touches the game to
/// the main thread through the queue it captured there. Success clears the "Unzip" flag before its handler runs.
/// </summary>
public sealed class UnzipAsyncCallbackHandler : UnzipCallback
{
    private readonly MainThreadWork mainThread;
    private readonly PreferenceStore prefs;

    public Action? UnZipSuccessHandler;
    public Action? UnZipFailHandler;
    /// <summary>Kept for the scripts; never run.</summary>
    public Action? OnPreUnzipHandler;
    public Action? OnPostUnzipHandler;

    /// <summary>Must be made on the main thread: it captures the current game's queue and preference store.</summary>
    public UnzipAsyncCallbackHandler()
    {
        mainThread = FrameworkServices.Current.MainThread;
        prefs = PlayerPrefs.Store;
    }

    public override void OnPostUnzip(ZipEntry entry) => mainThread.Enqueue(() => OnPostUnzipHandler?.Invoke());

    public override void OnFinished(bool result)
    {
        base.OnFinished(result);
        mainThread.Enqueue(() =>
        {
            if (result)
            {
                Log.Info("*********UnZipSuccessHandler*************");
                if (UnZipSuccessHandler == null) return;
                prefs.SetInt(PrefsKeyType.Unzip.ToString(), 0);
                UnZipSuccessHandler();
            }
            else
            {
                Log.Info("********UnZipFailHandler**************");
                UnZipFailHandler?.Invoke();
            }
        });
    }
}

/// <summary>Hears the building of a zip.</summary>
public class ZipCallback
{
    public virtual bool OnPreZip(ZipEntry entry) => true;

    public virtual void OnPostZip(ZipEntry entry) { }

    public virtual void OnFinished(bool result) { }
}

/// <summary>
/// What one unpack may cost at most, so a hostile zip cannot fill the disk or run for ever: total bytes written,
/// entries, and how much one entry may grow over its compressed size (checked once it is past <see cref="RatioFloorBytes"/>).
/// </summary>
public sealed record UnzipLimits(long MaxTotalBytes, int MaxEntries, double MaxRatio, long RatioFloorBytes = 1 << 20)
{
    /// <summary>Far above any script or bundle package, far below a full disk.</summary>
    public static readonly UnzipLimits Default = new(512L << 20, 20_000, 200);
}
