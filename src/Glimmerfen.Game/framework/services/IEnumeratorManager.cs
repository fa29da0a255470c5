#nullable enable
using System.Collections;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Web;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Runs web file loads as routines and shows the progress of the latest one on the loading screen. Failed
/// requests reach their callback like successful ones: the callback reads the result.
/// </summary>
public sealed class IEnumeratorManager : SceneSingleton<IEnumeratorManager>
{
    public delegate void AsyncHandler(WebRequest request);

    /// <summary>The request of the most recent <see cref="LoadFile"/>, whose progress is shown.</summary>
    public WebRequest? request { get; private set; }

    private Action? progressHandler;

    public Routine LoadFile(string url, AsyncHandler call) => StartRoutine(Load(url, call));

    private IEnumerator Load(string url, AsyncHandler call)
    {
        var services = FrameworkServices.Current;
        var own = WebRequest.Get(services.Http, url, services.WebTimeout);
        request = own;
        var hub = UpdateManager.Instance;
        if (hub != null && progressHandler == null)
        {
            progressHandler = UpdateProgress;
            hub.update += progressHandler;
        }
        yield return new WaitUntil(() => own.isDone);
        // The full bar before the callback, so what the callback puts on the loading screen next stays there.
        if (request == own) services.Loading?.ValueChange(1f);
        call?.Invoke(own);
    }

    private void UpdateProgress()
    {
        var shown = request;
        if (shown != null && !shown.isDone)
        {
            FrameworkServices.Current.Loading?.ValueChange(shown.downloadProgress);
            return;
        }
        if (UpdateManager.Instance is { } hub) hub.update -= progressHandler;
        progressHandler = null;
    }
}
