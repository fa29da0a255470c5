#nullable enable
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Ads;

/// <summary>A handler taking the placement id.</summary>
public delegate void TTListenerParams1(string id);

/// <summary>A handler taking the placement id and a message.</summary>
public delegate void TTListenerParams2(string id, string message);

/// <summary>
/// The callbacks of one shown ad. Adapters call the operations; each logs and then calls its handler. A handler
/// that throws is logged and goes no further, so a faulty caller never breaks the adapter that reports to it.
/// </summary>
public sealed class AdShowListener
{
    public TTListenerParams1? onAdClickedListener;
    public TTListenerParams1? onAdShowListener;
    public TTListenerParams1? onDissmissListener;
    public TTListenerParams2? onErrorListener;
    public TTListenerParams1? onCompleteListener;
    public TTListenerParams1? onCloseListener;

    public void onAdClicked(string id) => Notify(nameof(onAdClicked), id, onAdClickedListener);
    public void onAdShow(string id) => Notify(nameof(onAdShow), id, onAdShowListener);
    public void onDissmiss(string id) => Notify(nameof(onDissmiss), id, onDissmissListener);
    public void onComplete(string id) => Notify(nameof(onComplete), id, onCompleteListener);
    public void onClose(string id) => Notify(nameof(onClose), id, onCloseListener);

    public void onError(string id, string message)
    {
        Log.Info($"AdShowListener onError {nameof(onError)} codeID:{id}, message:{message}");
        AdHandlers.Run(nameof(onError), () => onErrorListener?.Invoke(id, message));
    }

    private static void Notify(string operation, string id, TTListenerParams1? handler)
    {
        Log.Info($"AdShowListener {operation} codeID:{id}");
        if (handler != null) AdHandlers.Run(operation, () => handler(id));
    }
}

/// <summary>The callbacks of one load request.</summary>
public sealed class AdLoadListener
{
    public TTListenerParams1? onSuccessListener;
    public TTListenerParams2? onErrorListener;

    public void onSuccess(string id)
    {
        Log.Info($"AdLoadListener {nameof(onSuccess)} codeID:{id}");
        if (onSuccessListener != null) AdHandlers.Run(nameof(onSuccess), () => onSuccessListener(id));
    }

    public void onError(string id, string message)
    {
        Log.Info($"AdLoadListener onError codeID:{id}, message:{message}");
        if (onErrorListener != null) AdHandlers.Run(nameof(onError), () => onErrorListener(id, message));
    }
}

internal static class AdHandlers
{
    public static void Run(string operation, Action handler)
    {
        try { handler(); }
        catch (Exception ex) { Log.Exception(ex, $"ad listener {operation}"); }
    }
}
