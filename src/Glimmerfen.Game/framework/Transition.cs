using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The scene-change service: covers the window with a colour fade, has the host load the asked-for scene
/// under the cover, waits until that scene reports it is ready (<see cref="SetSuccessShow"/>) and lifts the
/// cover again. One change runs at a time; a request made meanwhile is dropped. Fades follow real time, so
/// the game's time scale never speeds them up or freezes them. The host advances it once per frame and
/// draws <see cref="Cover"/> over everything.
/// </summary>
public sealed class Transition
{
    private enum Phase { Idle, Covering, WaitingForScene, Revealing }

    /// <summary>How long the cover waits for a scene that never reports it is ready before showing it anyway.</summary>
    public const float ReadyTimeoutSeconds = 10f;

    /// <summary>The current game's service; null where no host changes scenes.</summary>
    public static Transition Instance
    {
        get => GameContext.Require(nameof(Transition)).Transition;
        set => GameContext.Require(nameof(Transition)).Transition = value;
    }

    private readonly Action<string> loadScene;
    private Phase phase;
    private float elapsed, fadeSeconds;
    private Color fadeColor;
    private Action callBack;

    /// <param name="loadScene">Loads the named scene (it replaces the shown one from the next frame on).</param>
    public Transition(Action<string> loadScene) => this.loadScene = loadScene;

    /// <summary>A change is running: asked for and not yet shown.</summary>
    public bool _loading { get; private set; }
    /// <summary>The scene asked for last has reported it is ready.</summary>
    public bool isSuccessShow { get; private set; } = true;
    public string _prepareSceneName { get; private set; }

    public bool GetSuccess() => isSuccessShow;

    /// <summary>The colour drawn over the window this frame (transparent while no change runs).</summary>
    public Color Cover => fadeColor.WithAlpha(fadeColor.a * CoverAmount);

    private float CoverAmount => phase switch
    {
        Phase.Covering => Progress,
        Phase.WaitingForScene => 1f,
        Phase.Revealing => 1f - Progress,
        _ => 0f,
    };

    private float Progress => fadeSeconds <= 0f ? 1f : Math.Clamp(elapsed / fadeSeconds, 0f, 1f);

    /// <summary>Changes to <paramref name="sceneName"/> on the current game's service; nothing without one.</summary>
    public static void OpenScene(string sceneName, float duration, Color fadeColor, Action callBack = null) =>
        Instance?.StartFade(sceneName, duration, fadeColor, callBack);

    /// <summary>The scene now shown is ready; the cover lifts. Scenes call this once they have started.</summary>
    public static void SetSuccessShow() => Instance?.MarkReady();

    /// <summary>
    /// Covers the window in <paramref name="duration"/> seconds (0: at once), loads the scene under the cover
    /// and lifts the cover in the same time once the scene is ready; <paramref name="callBack"/> runs then.
    /// </summary>
    public void StartFade(string sceneName, float duration, Color color, Action callBack = null)
    {
        if (_loading) return;
        // A change asked for while the last cover still lifts starts from the cover already drawn.
        float start = CoverAmount;
        _loading = true;
        isSuccessShow = false;
        _prepareSceneName = sceneName;
        fadeSeconds = Math.Max(0f, duration);
        fadeColor = color;
        this.callBack = callBack;
        elapsed = start * fadeSeconds;
        phase = Phase.Covering;
        Advance(0f);
    }

    /// <summary>Once per frame with the real time since the last one.</summary>
    public void Advance(float realDelta)
    {
        elapsed += realDelta;
        switch (phase)
        {
            case Phase.Covering when Progress >= 1f:
                phase = Phase.WaitingForScene;
                elapsed = 0f;
                loadScene(_prepareSceneName);
                break;
            case Phase.WaitingForScene when !isSuccessShow && elapsed >= ReadyTimeoutSeconds:
                // A scene that failed to finish starting must not leave the player before a blank cover.
                Log.Error($"Scene '{_prepareSceneName}' did not report ready within {ReadyTimeoutSeconds:0} s; showing it anyway.");
                MarkReady();
                break;
            case Phase.WaitingForScene when isSuccessShow:
                phase = Phase.Revealing;
                elapsed = 0f;
                var done = callBack;
                callBack = null;
                done?.Invoke();
                break;
            case Phase.Revealing when Progress >= 1f:
                phase = Phase.Idle;
                break;
        }
    }

    /// <summary>The scene now shown reports it is ready (what <see cref="SetSuccessShow"/> does on the current game's service).</summary>
    public void MarkReady()
    {
        // Until the new scene is loaded, only the old one can be calling.
        if (phase == Phase.Covering) return;
        _loading = false;
        isSuccessShow = true;
    }
}
