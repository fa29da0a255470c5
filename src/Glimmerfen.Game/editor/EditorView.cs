#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using static Glimmerfen.Game.Editor.EditorWidgets;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The editor's header (level, size, unsaved mark, the last message, the buttons) and its keys: Ctrl+Z undo,
/// Ctrl+Y or Ctrl+Shift+Z redo, Ctrl+S save, P play, B bot, R rectangle mode. After any change of the document the
/// panels are refreshed once, at the end of the frame.
/// </summary>
public sealed class EditorView : Component
{
    private EditorSession session = null!;
    private EditorBoard board = null!;
    private EditorPalette palette = null!;
    private EditorSettings settings = null!;
    private EditorChecks checks = null!;
    private EditorBotPanel bot = null!;
    private Text title = null!, status = null!;
    private Button undo = null!, redo = null!, save = null!;
    private readonly List<InputField> fields = new();
    private bool changed = true;
    private bool botRunning;

    public static EditorView Build(Transform canvas, EditorSession session)
    {
        var view = canvas.gameObject.AddComponent<EditorView>();
        view.session = session;
        var back = Fill(canvas, "Back", 0, 0, 0, 0, Back);
        back.raycastTarget = true;
        back.rectTransform!.Stretch();
        Fill(canvas, "Header", 0, 0, 0, 150, Panel).rectTransform!.anchorMax = new Vector2(1f, 0f);
        canvas = Page(canvas);
        view.title = Label(canvas, "Title", 24, 14, 380, 56, "", TitleSize, Ink);
        view.undo = Button(canvas, "Undo", 404, 18, 108, 60, "Undo", session.Undo);
        view.redo = Button(canvas, "Redo", 520, 18, 108, 60, "Redo", session.Redo);
        view.save = Button(canvas, "Save", 636, 18, 108, 60, "Save", session.Save);
        Button(canvas, "Play", 752, 18, 130, 60, "Play  P", session.Play);
        Button(canvas, "Bot", 890, 18, 130, 60, "Bot  B", session.StartBot);
        view.board = EditorBoard.Build(canvas, session, new Rect(60, 196, 980, 650));
        view.palette = EditorPalette.Build(canvas, session, 20, 884);
        view.settings = EditorSettings.Build(canvas, session, 20, 1100);
        view.checks = EditorChecks.Build(canvas, session, 20, 1548, 560, 360);
        view.bot = EditorBotPanel.Build(canvas, session, 596, 1548, 464, 360);
        // The parts that change while the bot plays come last: the window draws them over a kept picture of the
        // rest. Nothing overlaps the status line, so its place in the order shows nowhere.
        view.status = Label(canvas, "Status", 24, 84, 1032, 50, "", SmallSize, Muted);
        view.bot.gameObject.AddComponent<EditorLivePart>();
        view.status.gameObject.AddComponent<EditorLivePart>();
        canvas.gameObject.Scene.FindComponents(view.fields);
        session.Document.Changed += view.MarkChanged;
        return view;
    }

    /// <summary>
    /// The reference frame the panels are laid out in, centred across the canvas: a window wider than 9:16 widens
    /// the canvas, and the panels stay in its middle rather than at its left edge. The backdrop and the header's band
    /// span the whole width.
    /// </summary>
    private static Transform Page(Transform canvas) =>
        canvas.gameObject.Scene.CreateObject("Page", canvas).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, Canvas.ReferenceResolution).transform;

    private void MarkChanged() => changed = true;

    protected override void OnDestroy() => session.Document.Changed -= MarkChanged;

    protected override void Update()
    {
        var input = Scene.Input;
        for (int i = 0; i < fields.Count; i++)
            if (fields[i].isFocused) return;
        if (input.Ctrl && input.KeyPressed(Key.Z)) { if (input.Shift) session.Redo(); else session.Undo(); }
        else if (input.Ctrl && input.KeyPressed(Key.Y)) session.Redo();
        else if (input.Ctrl && input.KeyPressed(Key.S)) session.Save();
        else if (!input.Ctrl && input.KeyPressed(Key.P)) session.Play();
        else if (!input.Ctrl && input.KeyPressed(Key.B)) session.StartBot();
        else if (!input.Ctrl && input.KeyPressed(Key.R))
        {
            session.RectangleMode = !session.RectangleMode;
            palette.Refresh();
        }
    }

    protected override void LateUpdate()
    {
        // A finished or started bot run changes the panel as a change of the level does.
        if (botRunning != session.BotRunning)
        {
            botRunning = session.BotRunning;
            changed = true;
        }
        if (status.text != session.Status) status.text = session.Status;
        if (!changed) return;
        changed = false;
        var document = session.Document;
        title.text = $"Level {document.Number}  {document.Level.width}×{document.Level.height}" + (document.IsDirty ? " •" : "");
        title.color = document.IsDirty ? Accent : Ink;
        undo.interactable = document.History.CanUndo;
        redo.interactable = document.History.CanRedo;
        // A refused save still says why, so the button stays pressable while there are problems.
        save.interactable = document.IsDirty;
        board.Refresh();
        palette.Refresh();
        settings.Refresh();
        checks.Refresh();
        bot.Refresh();
    }
}
