#nullable enable
using System.Collections;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Web;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Update;

// Fetching a zip into a local file: start-up's copy and download, and the two loads the scripts start.
public static partial class ZipManager
{
    /// <summary>
    /// Fetches <c>data.url</c> through the routine runner with the loading screen in <paramref name="type"/> following
    /// it, writes whatever arrived (possibly nothing) to <c>data.zipPath</c>, then runs <c>data.end</c>.
    /// </summary>
    public static void LoadZipAsync(LoadZipAsyncData data, LoadingType type)
    {
        ArgumentNullException.ThrowIfNull(data);
        AsyncLoad.Instance?.AsyncLoadStart(type, 0);
        Log.Info("***LoadZipAsync***");
        CommonUtils.LoadUrl(data.url, request =>
        {
            if (request.error != null) Log.Warning($"{request.url}: {request.error}");
            // A file that could not be written fails the check that follows, so the flow still goes on.
            WriteReceived(request, data.zipPath);
            data.received = request;
            data.end?.Invoke();
        });
    }

    /// <summary>
    /// For the scripts: downloads <paramref name="url"/> to <paramref name="zipPath"/>, reporting progress to
    /// <paramref name="callBack"/> until done. It blocks its caller only: the request completes on the worker pool.
    /// </summary>
    public static void LoadZip(string url, string zipPath, object? self, Action<object?, float>? callBack)
    {
        var request = WebRequest.Get(FrameworkServices.Current.Http, url, FrameworkServices.Current.WebTimeout);
        while (!request.isDone)
        {
            callBack?.Invoke(self, request.downloadProgress);
            Thread.Sleep(15);
        }
        WriteReceived(request, zipPath);
    }

    /// <summary>For the scripts: a routine that reports progress every half second and writes the file when the request is done.</summary>
    public static IEnumerator LoadZipAnsy(string url, string zipPath, object? self, Action<object?, float> callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        var request = WebRequest.Get(FrameworkServices.Current.Http, url, FrameworkServices.Current.WebTimeout);
        while (true)
        {
            if (request.isDone)
            {
                WriteReceived(request, zipPath);
                yield break;
            }
            callBack(self, request.downloadProgress);
            yield return new WaitForSeconds(0.5f);
        }
    }

    private static void WriteReceived(WebRequest request, string zipPath)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(zipPath));
            if (folder != null) Directory.CreateDirectory(folder);
            File.WriteAllBytes(zipPath, request.bytes ?? []);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{zipPath}: cannot write the download ({ex.Message})");
        }
    }
}
