#nullable enable
namespace Glimmerfen.Game.Ads;

public enum HouseAdKind
{
    Interstitial,
    RewardVideo,
    /// <summary>The full-window splash at start and on return; it closes by itself when its time is up.</summary>
    Splash,
}

/// <summary>
/// One house ad on screen: its countdown, its close button and the reports it owes. A rewarded video counts as
/// watched only once its countdown ran out; closing it before then dismisses it without reward. Closing is
/// idempotent, so a double click or a lost focus can never report twice.
/// </summary>
public sealed class HouseAdShow
{
    private readonly Action<Action> deliver;
    private readonly AdShowListener? listener;

    internal HouseAdShow(HouseAdKind kind, string placementId, string position, HousePromotion promotion, HouseAdSettings settings, AdShowListener? listener, Action<Action> deliver)
    {
        Kind = kind;
        PlacementId = placementId;
        Position = position;
        Promotion = promotion;
        Duration = kind switch
        {
            HouseAdKind.RewardVideo => settings.videoSeconds,
            HouseAdKind.Splash => SplashSeconds,
            _ => settings.closeDelaySeconds,
        };
        CloseDelay = settings.closeDelaySeconds;
        this.listener = listener;
        this.deliver = deliver;
    }

    public const float SplashSeconds = 3f;

    public HouseAdKind Kind { get; }
    public string PlacementId { get; }
    public string Position { get; }
    public HousePromotion Promotion { get; }
    /// <summary>Seconds the creative runs: the video's length, or an interstitial's close delay.</summary>
    public float Duration { get; }
    public float CloseDelay { get; }
    public float Elapsed { get; private set; }
    public bool Completed { get; private set; }
    public bool Closed { get; private set; }
    /// <summary>The close (or dismiss) report has reached the game's thread.</summary>
    public bool CloseReported { get; private set; }

    /// <summary>Whole seconds left on the countdown that the creative shows.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0, Duration - Elapsed));

    /// <summary>The close button: an interstitial's after its delay, a video's once watched.</summary>
    public bool CanClose => Completed;

    /// <summary>A video's skip, which dismisses it unpaid, shows after the close delay while it still runs.</summary>
    public bool CanSkip => !Completed && (Kind == HouseAdKind.Splash || (Kind == HouseAdKind.RewardVideo && Elapsed >= CloseDelay));

    internal void Started() => Report(l => l.onAdShow(PlacementId));

    /// <summary>Runs the countdown by <paramref name="seconds"/> of the game clock.</summary>
    public void Advance(float seconds)
    {
        if (Closed || Completed) return;
        Elapsed += seconds;
        if (Elapsed < Duration) return;
        Completed = true;
        if (Kind == HouseAdKind.RewardVideo) Report(l => l.onComplete(PlacementId));
        if (Kind == HouseAdKind.Splash) Close();
    }

    public void Click() => Report(l => l.onAdClicked(PlacementId));

    /// <summary>The player closes the ad: closed when it ran out (or is an interstitial), dismissed when a video was cut short.</summary>
    public void Close()
    {
        if (Closed) return;
        Closed = true;
        Closing?.Invoke(this);
        bool paid = Kind != HouseAdKind.RewardVideo || Completed;
        deliver(() =>
        {
            CloseReported = true;
            if (paid) listener?.onClose(PlacementId);
            else listener?.onDissmiss(PlacementId);
        });
    }

    internal event Action<HouseAdShow>? Closing;

    private void Report(Action<AdShowListener> call)
    {
        var target = listener;
        if (target != null) deliver(() => call(target));
    }
}
