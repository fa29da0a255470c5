/*
 * Opens the level editor's scene and compares fingerprints of it taken before and after a change.
 * Open builds the scene and gathers the transforms that are drawn every frame, which Signature
 * passes along to be left out. One test changes a single visible property at a time and expects a
 * new fingerprint; the other changes only the live parts and expects the same one.
 */
using System.Numerics;
using Glimmerfen.App.Host;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Editor;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Raylib_cs;
using Transform = Glimmerfen.Engine.Transform;
using UiImage = Glimmerfen.Engine.UI.Image;
using UiText = Glimmerfen.Engine.UI.Text;

namespace Glimmerfen.App.Tests.Host;

/// <summary>
/// The window keeps a picture of the editor while the fingerprint of what it would draw stays the same: every change
/// that shows must change the fingerprint, and the parts drawn every frame anyway must not.
/// </summary>
public class UiSignatureTests
{
    private static readonly Rectangle Viewport = new(0, 0, 720, 1280);

    private sealed record Editor(Scene Scene, List<Transform> Live)
    {
        /// <summary>
        /// A new UiSignature is made for each call, so two equal results come from the scene and
        /// not from state kept between calls.
        /// </summary>
        public ulong Signature() => new UiSignature().Of(Scene, Viewport, Live);
        public T Find<T>(string name) where T : Component => Scene.Find(name)!.GetComponent<T>()!;
    }

    /// <summary>
    /// Must run inside an entered GameContext, since the session is built on the current one. It
    /// also replaces the static current router, so the last editor opened owns it.
    /// </summary>
    private static Editor Open()
    {
        var session = new EditorSession(GameContext.Current, LevelDocument.Open(Path.Combine(TextResources.DefaultRoot, "Levels"), 30), threads: 2);
        var router = new SceneRouter(EditorSession.SceneName);
        session.Register(router);
        SceneRouter.Current = router;
        var scene = router.CurrentScene();
        scene.Step(1f / 60f);
        var parts = new List<EditorLivePart>();
        scene.FindComponents(parts);
        return new Editor(scene, parts.Select(p => p.transform).ToList());
    }

    /// <summary>
    /// Each name needs its case in Change, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "colour", "sprite", "text", "text colour", "moved", "resized", "scaled", "hidden", "disabled", "faded", "filled", "outlined", "button disabled",
    };

    private static void Change(Editor editor, string change)
    {
        var header = editor.Find<UiImage>("Header");
        var title = editor.Find<UiText>("Title");
        switch (change)
        {
            // The step is kept small, as a change of 0.01 in one colour channel must already
            // count.
            case "colour": header.color = header.color with { g = header.color.g + 0.01f }; break;
            case "sprite": header.sprite = "ui_panel"; break;
            case "text": title.text += "."; break;
            case "text colour": title.color = title.color with { a = 0.5f }; break;
            // Half a reference pixel is enough: positions may not be rounded to whole pixels in
            // the fingerprint.
            case "moved": header.GetComponent<RectTransform>()!.anchoredPosition += new Vector2(0.5f, 0); break;
            case "resized": title.GetComponent<RectTransform>()!.sizeDelta += new Vector2(0, 1); break;
            case "scaled": title.transform.LocalScale = new Vector3(1.1f, 1.1f, 1); break;
            case "hidden": title.gameObject.SetActive(false); break;
            case "disabled": header.enabled = false; break;
            case "faded": header.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f; break;
            case "filled": header.type = ImageType.Filled; header.fillAmount = 0.5f; break;
            case "outlined": title.outlineColor = Glimmerfen.Engine.Color.White; break;
            case "button disabled": editor.Find<Button>("Play").interactable = false; break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeThatShowsChangesTheSignature(string change)
    {
        using var _ = GameContext.Enter(new GameContext(1));
        var editor = Open();
        ulong before = editor.Signature();
        // An unchanged editor must give the same value twice; otherwise the difference checked
        // below would prove nothing about the change.
        Assert.Equal(before, editor.Signature());
        Change(editor, change);
        Assert.NotEqual(before, editor.Signature());
    }

    [Fact]
    public void ThePartsDrawnEveryFrameAreLeftOutAndComeLastOnTheCanvas()
    {
        using var _ = GameContext.Enter(new GameContext(1));
        var editor = Open();
        Assert.Equal(["Bot", "Status"], editor.Live.Select(t => t.gameObject.name).Order().ToArray());
        // Both live parts must be the canvas's last children, so that they can be drawn over the
        // kept picture without altering what overlaps what.
        var canvas = editor.Live[0].parent!.Children;
        Assert.Equal(editor.Live.ToHashSet(), canvas.TakeLast(2).ToHashSet());

        ulong before = editor.Signature();
        editor.Find<UiText>("Status").text = "bot: 200 plays on 14 threads…";
        var bot = editor.Live.Single(t => t.gameObject.name == "Bot");
        // Bar and Progress are children of Bot, so this shows that leaving out a live part leaves
        // out what is under it too. A new text or fill elsewhere in the editor does change the
        // fingerprint.
        bot.Children.Single(t => t.gameObject.name == "Bar").gameObject.GetComponent<UiImage>()!.fillAmount = 0.3f;
        bot.Children.Single(t => t.gameObject.name == "Progress").gameObject.GetComponent<UiText>()!.text = "60 / 200 plays";
        Assert.Equal(before, editor.Signature());
    }
}
