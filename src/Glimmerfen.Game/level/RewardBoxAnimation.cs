using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The reward box of the level start popup, in two animations: "1", idle (the lid hops and the box
/// squashes now and then, inviting a tap), and "2", opening (the lid flies up and tips over, and light
/// bursts from the box and keeps turning). <see cref="ShowOpened"/> jumps to the end of "2". Every tween
/// follows real time.
/// </summary>
public sealed class RewardBoxAnimation : Component
{
    public const string Idle = "1";
    public const string Open = "2";
    public const float OpenSeconds = 0.6f;
    public const float LidRise = 95f;
    public const float LidTilt = 24f;

    public RectTransform lid { get; private set; }
    public RectTransform boxBase { get; private set; }
    public RectTransform glow { get; private set; }

    private Vector2 lidClosed;
    private Sequence idle;

    /// <summary>The animation playing or shown last ("1" or "2"), null before either.</summary>
    public string Current { get; private set; }

    /// <summary>Takes the box's parts; the lid's place now is its closed place.</summary>
    public void Bind(RectTransform boxLid, RectTransform body, RectTransform light)
    {
        lid = boxLid;
        boxBase = body;
        glow = light;
        lidClosed = lid.anchoredPosition;
    }

    public void PlayIdle()
    {
        Stop();
        Current = Idle;
        lid.anchoredPosition = lidClosed;
        glow.gameObject.SetActive(false);
        idle = Scene.Tweens.Sequence();
        idle.AppendInterval(1.1f);
        idle.Append(lid.DOAnchorPos(lidClosed - new Vector2(0, 26), 0.16f).SetEase(Ease.OutQuad));
        idle.Join(boxBase.transform.DOScale(new Vector3(1.06f, 0.94f, 1f), 0.16f));
        idle.Append(lid.DOAnchorPos(lidClosed, 0.22f).SetEase(Ease.OutBounce));
        idle.Join(boxBase.transform.DOScale(1f, 0.22f).SetEase(Ease.OutBack));
        idle.SetLoops(-1).SetUpdate(true).SetTarget(gameObject);
    }

    public void PlayOpen()
    {
        Stop();
        Current = Open;
        glow.gameObject.SetActive(true);
        glow.transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        lid.DOAnchorPos(OpenedLid, OpenSeconds).SetEase(Ease.OutBack).SetUpdate(true);
        lid.transform.DOLocalRotate(LidTilt, OpenSeconds).SetEase(Ease.OutQuad).SetUpdate(true);
        boxBase.transform.DOPunchScale(new Vector3(0.12f, -0.1f, 0f), OpenSeconds, 6).SetUpdate(true);
        glow.transform.DOScale(1f, OpenSeconds).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(Shine);
    }

    /// <summary>The last frame of the opening: lid up and tipped, the light turning behind the box.</summary>
    public void ShowOpened()
    {
        Stop();
        Current = Open;
        lid.anchoredPosition = OpenedLid;
        lid.transform.LocalRotation = LidTilt;
        glow.gameObject.SetActive(true);
        glow.transform.LocalScale = Vector3.One;
        Shine();
    }

    private Vector2 OpenedLid => lidClosed - new Vector2(-22, LidRise);

    private void Shine() =>
        glow.transform.DOLocalRotate(glow.transform.LocalRotation - 360f, 8f).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);

    private void Stop()
    {
        idle?.Kill();
        idle = null;
        lid.gameObject.Scene.Tweens.KillAll(lid.gameObject);
        boxBase.gameObject.Scene.Tweens.KillAll(boxBase.gameObject);
        glow.gameObject.Scene.Tweens.KillAll(glow.gameObject);
        boxBase.transform.LocalScale = Vector3.One;
    }
}
