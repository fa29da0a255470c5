using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Where a scene or popup leads: the target scene's name and the fade that takes the player there. Each one
/// registers itself as the current one when it is created, so the end popups leave a level through the
/// settings of the scene they belong to.
/// </summary>
public sealed class SceneTransition : Component
{
    public const float DefaultFadeSeconds = 0.3f;
    public static readonly Color DefaultFadeColor = Color.FromHex("#1A0E26");

    /// <summary>The settings object created last in the current game (null once it is destroyed).</summary>
    public static SceneTransition Current =>
        GameContext.Require(nameof(SceneTransition)).SceneTransition is { gameObject.IsDestroyed: false } settings ? settings : null;

    public string scene;
    public float duration = DefaultFadeSeconds;
    public Color color = DefaultFadeColor;

    protected override void Awake() => GameContext.Require(nameof(SceneTransition), nameof(Awake)).SceneTransition = this;

    /// <summary>Switches the background music to the target scene's and opens it with the stored fade.</summary>
    public void PerformTransition(Action callBack = null)
    {
        SoundManager.Instance.PlayBackgroundMusic(scene);
        Transition.OpenScene(scene, duration, color, callBack);
    }

    /// <summary>Adds settings leading to <paramref name="sceneName"/> to <paramref name="owner"/>.</summary>
    public static SceneTransition AddTo(GameObject owner, string sceneName)
    {
        var settings = owner.AddComponent<SceneTransition>();
        settings.scene = sceneName;
        return settings;
    }
}
