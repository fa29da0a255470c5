/*
 * Drives the level editor without a window, by feeding pointer and key input into its scene and
 * stepping it frame by frame. Open creates a session on a shipped level and registers its scenes
 * with a router; tests ask the router again after each scene change, because playing and returning
 * switch the current scene. Results are read from the session's document, not from the picture,
 * except where layout is the subject. The second class runs EditorScript steps straight on a
 * session, with no scene at all.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Editor;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Editor;

/// <summary>The editor's scene headless: the pointer paints, the keys undo and redo, P plays the level and comes back.</summary>
public sealed class EditorSceneTests : GameTest
{
    private static readonly string ShippedLevels = Path.Combine(AppContext.BaseDirectory, "content", "Levels");

    /// <summary>
    /// The router is also made the current one, so that scene changes started inside the editor or
    /// the game go through it.
    /// </summary>
    private static (EditorSession Session, SceneRouter Router) Open(int level = 30)
    {
        var session = new EditorSession(GameContext.Current, LevelDocument.Open(ShippedLevels, level), threads: 2);
        var router = new SceneRouter(EditorSession.SceneName);
        session.Register(router);
        SceneRouter.Current = router;
        return (session, router);
    }

    /// <summary>
    /// One frame of input. Everything is fed before the step, which is when the scene reacts to it.
    /// The pointer and modifiers are given anew each time, a key only when there is one.
    /// </summary>
    private static void Frame(Scene scene, Vector2 pointer, bool pressed, Key key = Key.None, bool ctrl = false, bool shift = false)
    {
        scene.Input.Feed(pointer, pressed);
        scene.Input.FeedModifiers(ctrl, shift);
        if (key != Key.None) scene.Input.FeedKey(key);
        scene.Step(1f / 60f);
    }

    /// <summary>
    /// Asks the board for the centre of a cell, so the tests do not depend on where the layout puts
    /// it.
    /// </summary>
    private static Vector2 Cell(Scene scene, int x, int y)
    {
        var boards = new List<EditorBoard>();
        scene.FindComponents(boards);
        return boards[0].CellCentre(x, y);
    }

    private static int Chocolates(Level level) => level.tiles.Count(t => t is SpecialBlockTile { type: SpecialBlockType.Chocolate });

    [Fact]
    public void ADragPaintsEveryCellItCrossesAsOneChangeAndTheKeysUndoAndRedoIt()
    {
        var (session, router) = Open();
        var scene = router.CurrentScene();
        session.Choose(Brush.Block(SpecialBlockType.Chocolate));
        // A frame with the pointer up places it on the first cell, so the press in the next frame
        // begins there.
        Frame(scene, Cell(scene, 1, 2), false);
        for (int x = 1; x <= 5; x++) Frame(scene, Cell(scene, x, 2), true);
        // Letting go ends the stroke. The five cells form a single entry in the history, which is
        // why one undo below clears them all.
        Frame(scene, Cell(scene, 5, 2), false);
        Assert.Equal(5, Chocolates(session.Document.Level));
        Assert.Equal("paint chocolate on 5 cells", session.Document.History.NextUndo);

        Frame(scene, Vector2.Zero, false, Key.Z, ctrl: true);
        Assert.Equal(0, Chocolates(session.Document.Level));
        Frame(scene, Vector2.Zero, false, Key.Y, ctrl: true);
        Assert.Equal(5, Chocolates(session.Document.Level));
        // With shift held the key redoes, and nothing is left to redo, so the count stays at 5. If
        // shift were ignored, this would undo and give 0.
        Frame(scene, Vector2.Zero, false, Key.Z, ctrl: true, shift: true);
        Assert.Equal(5, Chocolates(session.Document.Level));
    }

    [Fact]
    public void AShiftDragFillsTheRectangleBetweenItsEndsOnRelease()
    {
        var (session, router) = Open();
        var scene = router.CurrentScene();
        session.Choose(Brush.Layer(ElementType.Ice));
        Frame(scene, Cell(scene, 2, 1), true, shift: true);
        Frame(scene, Cell(scene, 4, 3), true, shift: true);
        // While the button is down the document is untouched; the rectangle is applied only on
        // release.
        Assert.Equal(0, session.Document.Level.tiles.Count(t => t.elementType == ElementType.Ice));
        // Shift is already up in this frame and the fill still happens. Corners 2,1 and 4,3 span 3
        // × 3 = 9 cells.
        Frame(scene, Cell(scene, 4, 3), false);
        Assert.Equal(9, session.Document.Level.tiles.Count(t => t.elementType == ElementType.Ice));
    }

    [Fact]
    public void PPlaysTheLevelAsItStandsInTheGameSceneAndLeavingItReturnsToTheEditor()
    {
        var (session, router) = Open();
        var editor = router.CurrentScene();
        // This change is never saved, so finding it in the game later proves that the play uses
        // the document as it stands and not the shipped file.
        session.Document.Apply(PaintCommand.Rectangle(Brush.Block(SpecialBlockType.Chocolate), 1, 2, 7, 5, ringOnly: true));
        Frame(editor, Vector2.Zero, false, Key.P);

        var play = router.CurrentScene();
        Assert.Equal(EditorSession.PlaySceneName, play.name);
        var games = new List<GameScene>();
        play.FindComponents(games);
        var game = Assert.Single(games);
        // A few frames let the game scene set up its board before the level is read from it.
        for (int i = 0; i < 10; i++) play.Step(1f / 60f);
        Assert.Equal(Chocolates(session.Document.Level), Chocolates(game.board.level));

        // Takes the game's own way out of a level, which must lead to the editor and not to
        // another game scene.
        game.LeaveLevel(game.ExitLevel());
        var back = router.CurrentScene();
        Assert.Equal(EditorSession.SceneName, back.name);
        // No level folder may stay set on the context after the play. The document is still dirty,
        // so playing did not count as saving.
        Assert.Null(Context.LevelFolder);
        Assert.Equal("back from play", session.Status);
        Assert.True(session.Document.IsDirty);

        // Escape leaves a play at any moment.
        Frame(back, Vector2.Zero, false, Key.P);
        var again = router.CurrentScene();
        Frame(again, Vector2.Zero, false, Key.Escape);
        Assert.Equal(EditorSession.SceneName, router.CurrentScene().name);
        session.Close();
    }

    [Fact]
    public void AWorkerThatDiesLeavesOneLineInThePanelAndTheNextBStartsANewOne()
    {
        var workers = new List<IBotWorkerConnection>();
        var bots = new BotWorkerClient(Context, () =>
        {
            // The first worker sends one of the four plays and then stops; the next is a real one.
            IBotWorkerConnection next = workers.Count == 0 ? new ScriptedWorker("play {id} 0 5 1 2 3 400 0") : new ThreadWorker();
            workers.Add(next);
            return next;
        });
        var session = new EditorSession(Context, LevelDocument.Open(ShippedLevels, 30), plays: 4, threads: 2, bots: bots);
        var router = new SceneRouter(EditorSession.SceneName);
        session.Register(router);
        var scene = router.CurrentScene();
        var texts = new List<Text>();
        scene.FindComponents(texts);
        var pass = texts.Single(t => t.name == "Pass");
        // Presses B, then runs posted work and frames in turn until the session reports the end.
        // Without RunPosted the worker's answers would never reach the session.
        void PressBAndWait()
        {
            Frame(scene, Vector2.Zero, false, Key.B);
            Assert.True(session.BotRunning);
            var until = DateTime.UtcNow.AddMinutes(1);
            while (session.BotRunning && DateTime.UtcNow < until)
            {
                Context.RunPosted();
                Frame(scene, Vector2.Zero, false);
            }
            // One more frame lets the panel show the result that came in last.
            Frame(scene, Vector2.Zero, false);
        }

        PressBAndWait();
        // The failure shows in the place of the pass rate, and no statistics are kept from the one
        // play that did arrive.
        Assert.Equal("the bot worker stopped (exit code 134)", pass.text);
        Assert.Null(session.BotStats);

        // The editor goes on: a change, then B again on a new worker.
        session.Document.Apply(PaintCommand.Rectangle(Brush.Block(SpecialBlockType.Chocolate), 2, 2, 6, 5, ringOnly: true));
        PressBAndWait();
        // The new run clears the earlier error and reports all four plays; a second worker was
        // created for it.
        Assert.Null(session.BotError);
        Assert.Equal(4, session.BotStats!.Plays);
        Assert.StartsWith("pass rate ", pass.text);
        Assert.Equal(2, workers.Count);
        session.Close();
    }

    /// <summary>
    /// Width and height of the picture in pixels, from a wide 3:4 frame to a tall phone.
    /// </summary>
    public static TheoryData<int, int> PictureShapes => new()
    {
        { 540, 960 }, // the reference 9:16
        { 540, 720 }, // the 3:4 frame of a landscape window
        { 360, 480 },
        { 600, 1440 }, // a tall phone
    };

    [Theory]
    [MemberData(nameof(PictureShapes))]
    public void ThePanelsStayCentredInsideTheCanvasAndTheBoardTakesThePointerWhereItIsDrawn(int width, int height)
    {
        var (session, router) = Open();
        var scene = router.CurrentScene();
        var canvases = new List<Canvas>();
        scene.FindComponents(canvases);
        var canvas = Assert.Single(canvases);
        canvas.pixelSize = new Vector2(width, height);
        // The new size takes effect in the layout during a step, so a frame runs before anything
        // is measured.
        Frame(scene, Vector2.Zero, false);

        var whole = canvas.rect;
        var rects = new List<RectTransform>();
        scene.FindComponents(rects);
        // Finds a rectangle by name, optionally only directly under a given parent. Single throws
        // when a name is missing or occurs twice, so the parent is needed for names used in more
        // than one place.
        Rect Drawn(string name, Transform? parent = null) => rects.Single(r => r.name == name && (parent == null || r.transform.parent == parent)).canvasRect;
        Assert.Equal(whole.width / 2f, Drawn("Page", canvas.transform).center.X, 1e-3f);
        // The background and header stretch over the full width, while the page is only required
        // to be centred.
        Assert.Equal(whole.width, Drawn("Back", canvas.transform).width, 1e-3f);
        Assert.Equal(whole.width, Drawn("Header", canvas.transform).width, 1e-3f);
        // Inactive objects are left out, as they are not drawn and may lie anywhere.
        foreach (var rect in rects.Where(r => r.gameObject.activeInHierarchy))
            LayoutAssert.Inside(whole, rect.canvasRect, rect.name);

        // Pressed on the cell where it is drawn, the board paints that cell.
        var drawn = Drawn("Cell 1,2").center;
        // The board's own idea of the cell must equal the drawn rectangle, or presses would paint
        // a neighbour.
        Assert.Equal(Cell(scene, 1, 2), drawn);
        session.Choose(Brush.Block(SpecialBlockType.Chocolate));
        // The drawn centre is in canvas units while input is fed in screen pixels, so it is
        // converted first.
        Frame(scene, canvas.CanvasToScreen(drawn), true);
        Frame(scene, canvas.CanvasToScreen(drawn), false);
        Assert.Equal(1, Chocolates(session.Document.Level));
    }

    [Fact]
    public void AStepperChangeIsOneCommandOfTheDocument()
    {
        var (session, router) = Open();
        var scene = router.CurrentScene();
        var steppers = new List<NumberStepper>();
        scene.FindComponents(steppers);
        var limit = steppers.Single(s => s.name == "Limit");
        // Assigning the value acts like a press on the stepper: it changes the level and the
        // document's text, and one undo takes it back to 18.
        limit.value = 25;
        Assert.Equal(25, session.Document.Level.limit);
        Assert.Contains("\"limit\": 25,", session.Document.Text);
        session.Undo();
        Assert.Equal(18, session.Document.Level.limit);
        // The stepper picks up the undone value from the document during a frame, not at the
        // moment of the undo.
        Frame(scene, Vector2.Zero, false);
        Assert.Equal(18, limit.value);
    }
}

/// <summary>The script that drives the editor for screenshots: steps in order, a wait per frame, bad steps refused whole.</summary>
public sealed class EditorScriptTests : GameTest
{
    [Fact]
    public void StepsRunInOrderAndAWaitHoldsTheRestForItsFrames()
    {
        var document = LevelDocument.Open(Path.Combine(AppContext.BaseDirectory, "content", "Levels"), 30);
        string original = document.Text;
        // Steps are separated by semicolons and run by Advance, one call per frame. The first call
        // paints the ring and meets the wait, the next two are held, and the fourth runs undo and
        // redo together.
        var session = new EditorSession(Context, document) { Script = EditorScript.Parse("ring chocolate 1,2-7,5; wait 2; undo; redo") };
        session.Script.Advance(session);
        // Columns 1 to 7 and rows 2 to 5: two rows of 7 plus 2 cells on each side make 14 + 4 =
        // 18.
        Assert.Equal(18, document.Level.tiles.Count(t => t is SpecialBlockTile { type: SpecialBlockType.Chocolate }));
        string ringed = document.Text;
        session.Script.Advance(session);
        session.Script.Advance(session);
        Assert.Equal(ringed, document.Text);
        // The text alone could not tell whether undo and redo had already run, since together they
        // change nothing; Finished can.
        Assert.False(session.Script.Finished);
        session.Script.Advance(session);
        Assert.True(session.Script.Finished);
        Assert.Equal(ringed, document.Text);
        // A single undo restores the first text, so the whole ring is one command.
        Assert.True(document.Undo());
        Assert.Equal(original, document.Text);
    }

    /// <summary>
    /// Parsing covers the whole script, so "undo; jump" is refused although its first step is fine.
    /// A ring needs two corners where paint also takes one cell, and 21 is just over the largest
    /// size of 20.
    /// </summary>
    [Theory]
    [InlineData("paint chocolate 1,2-7", "cells are X,Y or X,Y-X2,Y2")]
    [InlineData("ring chocolate 3,3", "cells are X,Y or X,Y-X2,Y2")]
    [InlineData("paint toffee 1,1", "no brush 'toffee'")]
    [InlineData("undo; jump", "steps are paint, ring")]
    [InlineData("wait soon", "steps are paint, ring")]
    [InlineData("size 21,9", "a size is W,H from 1 to 20")]
    [InlineData("size 9", "a size is W,H from 1 to 20")]
    public void ABadStepIsRefusedBeforeAnyRuns(string script, string why)
    {
        var e = Assert.Throws<FormatException>(() => EditorScript.Parse(script));
        Assert.Contains(why, e.Message);
    }
}
