#nullable enable
using System.Globalization;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Playtest;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// What the editor keeps while its window is open, across its scene and the play of the level: the document,
/// the chosen brush, the bot's run and figures and the last message. Everything here runs on the game's
/// thread; the bot's workers reach it only through the game's queue.
/// </summary>
public sealed class EditorSession
{
    public const string SceneName = "EditorScene";
    public const string PlaySceneName = "EditorPlayScene";

    private readonly string? designerFolder;
    private string? playFolder;

    /// <param name="bots">Where the bot plays: the window passes a worker process (<see cref="BotWorkerClient"/>); this process by default.</param>
    public EditorSession(GameContext game, LevelDocument document, int seed = PlaytestRunner.DefaultSeed, int plays = EditorBotRun.DefaultPlays, int? threads = null,
        IEditorBotRunner? bots = null)
    {
        Bots = bots ?? new EditorBotRun.Runner(game);
        Document = document;
        Seed = seed;
        Plays = plays;
        // Half the cores: the window's software renderer draws on threads of its own, and with the bot on all but
        // one core its frames came late (p99 11–12 ms against 5–8 ms on half, where 200 plays took no longer).
        Threads = threads ?? Math.Max(1, Environment.ProcessorCount / 2);
        designerFolder = game.LevelFolder?.Root;
        document.Changed += () => BotStale = BotStats != null;
    }

    public LevelDocument Document { get; }
    public Brush Brush { get; set; } = Brush.Block(SpecialBlockType.Chocolate);
    /// <summary>The colour of the striped and wrapped brushes, the last candy colour chosen.</summary>
    public CandyColor SpecialColor { get; set; } = CandyColor.Red;
    /// <summary>A drag fills the rectangle between its ends instead of painting the cells it crosses.</summary>
    public bool RectangleMode { get; set; }
    public int Seed { get; }
    public int Plays { get; }
    public int Threads { get; }

    public IEditorBotRunner Bots { get; }
    public IEditorBotRun? Bot { get; private set; }
    public int BotDone { get; private set; }
    public LevelStats? BotStats { get; private set; }
    /// <summary>The figures of the run before the last, to compare a change with.</summary>
    public LevelStats? PreviousBotStats { get; private set; }
    public string? BotError { get; private set; }
    /// <summary>The level changed since the figures shown were measured.</summary>
    public bool BotStale { get; private set; }
    public bool BotRunning => Bot != null;

    /// <summary>Steps that drive the editor for a screenshot or a smoke run, or null.</summary>
    public EditorScript? Script { get; set; }
    /// <summary>Closes the window once the script's last step ran (a scripted screenshot).</summary>
    public bool QuitAfterScript { get; set; }

    /// <summary>The last thing the editor has to say (saved, refused, undone …).</summary>
    public string Status { get; set; } = "";

    public void Choose(Brush brush)
    {
        Brush = brush;
        Status = "brush: " + brush.Label;
    }

    /// <summary>Plays the level as it stands in the background on <see cref="Threads"/> workers; a second press restarts it.</summary>
    public void StartBot()
    {
        Bot?.Cancel();
        BotDone = 0;
        BotError = null;
        IEditorBotRun? started = null;
        // Reports of a run that was restarted meanwhile are dropped: only the current run moves the bar.
        started = Bots.Start(Document.Text, Document.Number, Plays, Seed, Threads,
            done => { if (Bot == started) BotDone = Math.Max(BotDone, done); },
            (stats, why) =>
            {
                if (Bot != started) return;
                Bot = null;
                if (stats != null && BotStats != null) PreviousBotStats = BotStats;
                BotStats = stats;
                BotError = why;
                BotStale = false;
                Status = why ?? string.Create(CultureInfo.InvariantCulture, $"bot: {stats!.Plays} plays in {stats.Seconds:0.0} s");
            });
        // Reports arrive through the game's queue, so never before this assignment.
        Bot = started;
        Status = $"bot: {Plays} plays on {Threads} threads…";
    }

    public void Undo()
    {
        string? label = Document.History.NextUndo;
        Status = Document.Undo() ? "undone: " + label : "nothing to undo";
    }

    public void Redo() => Status = Document.Redo() ? "redone: " + Document.History.NextUndo : "nothing to redo";

    public void Save() => Status = Document.Save() ?? "saved " + Document.FilePath;

    /// <summary>Plays the level as it stands in the real game scene; leaving it returns to the editor.</summary>
    public void Play()
    {
        if (Document.Problems.Count > 0)
        {
            Status = "cannot play: fix the problems first";
            return;
        }
        playFolder ??= Path.Combine(Path.GetTempPath(), "glimmer-edit-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(playFolder);
        File.WriteAllText(Path.Combine(playFolder, Document.Number.ToString(CultureInfo.InvariantCulture) + ".json"), Document.Text);
        GameResources.UseLevelFolder(playFolder);
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedLevel = Document.Number;
        manager.lastSelectedFakerLevel = Document.Number;
        SceneRouter.Current?.Open(PlaySceneName);
    }

    /// <summary>Adds the editor and its play scene to the router.</summary>
    public void Register(SceneRouter router)
    {
        router.Register(SceneName, () => EditorSceneBuilder.Build(this));
        router.Register(PlaySceneName, () =>
        {
            var scene = new Engine.Scene(PlaySceneName);
            var gameScene = GameSceneBuilder.Build(scene);
            EditorSceneBuilder.AddScriptDriver(scene, this);
            gameScene.onLeaveLevel = _ => BackFromPlay(router);
            // Escape leaves the play at any moment, popups or not.
            scene.CreateObject("BackToEditor").AddComponent<EscapeKey>().pressed = () => BackFromPlay(router);
            return scene;
        });
    }

    private void BackFromPlay(SceneRouter router)
    {
        if (router.Pending == SceneName) return;
        GameResources.UseLevelFolder(designerFolder);
        Status = "back from play";
        router.Open(SceneName);
    }

    /// <summary>Runs an action when Escape goes down.</summary>
    private sealed class EscapeKey : Engine.Component
    {
        public Action pressed = () => { };

        protected override void Update()
        {
            if (Scene.Input.KeyPressed(Engine.Key.Escape)) pressed();
        }
    }

    /// <summary>Stops the bot (and its worker process) and removes the play folder when the window closes.</summary>
    public void Close()
    {
        Bot?.Cancel();
        Bots.Dispose();
        if (playFolder != null && Directory.Exists(playFolder))
        {
            try { Directory.Delete(playFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
