using Glimmerfen.App.Host;
using Glimmerfen.Game.Editor;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer edit`: the level editor in the window, on a level of the shipped or a designer's folder. The editor's
/// game keeps its progress in memory, so playing a level there never touches the player's own.
/// </summary>
public static class EditCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly("level", "levels", "size", "frames", "shot", "script", "seed", "plays", "threads");
        if (!line.Has("level")) throw new UsageException("edit needs --level N");
        int level = GameOptions.Level(line);
        var (w, h) = line.Has("size") ? WindowOptions.ParseSize(line.Get("size")) : (720, 1280);
        int frames = line.GetInt("frames", 0);
        if (frames < 0) throw new UsageException("--frames needs a number of frames from 1");
        if (line.Get("shot") is { } shot) CliPaths.WritableFile("shot", shot);
        var bot = PlaytestOptions.From(line, EditorBotRun.DefaultPlays);
        EditorScript script = null;
        if (line.Get("script") is { } steps)
        {
            try { script = EditorScript.Parse(steps); }
            catch (FormatException e) { throw new UsageException("--script: " + e.Message); }
        }
        string folder = bot.LevelFolderOrShipped;
        LevelRange.CheckExist([level], folder);
        using var _ = GameContext.Enter(new GameContext(bot.Seed));
        GameOptions.ApplyLevelFolder(line);
        var document = LevelDocument.Open(folder, level);

        var problem = GameWindow.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine($"glimmer: {problem}");
            return 1;
        }
        ConsoleLog.Attach();
        // The bot plays in a worker process started now, so its start-up is paid before the first `B`.
        var session = new EditorSession(GameContext.Current, document, bot.Seed, bot.Plays, line.Has("threads") ? bot.Threads : null,
            BotWorkerCommand.Client(GameContext.Current)) { Script = script, QuitAfterScript = line.Has("shot") };
        // A designer's tool: no configuration download, so no servers, ads or splash; the level plays as the bot plays it.
        if (Game.Config.GameConfigManager.Instance is { } configuration) configuration.gameConfigManagerLoadDone = true;
        var router = new SceneRouter(EditorSession.SceneName);
        session.Register(router);
        SceneRouter.Current = router;
        try
        {
            new GameWindow(new WindowOptions(w, h, frames, line.Get("shot"))).Run(router);
        }
        finally
        {
            session.Close();
        }
        // What the run left, for scripts: the last message, the problems and the bot's figures.
        Console.WriteLine($"edit: {document.DisplayName} {(document.IsDirty ? "unsaved changes" : "saved")}, {document.Problems.Count} problems");
        foreach (var p in document.Problems) Console.WriteLine(p);
        if (session.BotStats is { } stats) Console.WriteLine(stats);
        if (session.BotStats?.BrokenPlaysNote is { } note) Console.WriteLine($"level {session.BotStats.Level}: warning: {note}");
        if (session.Status.Length > 0) Console.WriteLine("status: " + session.Status);
        return 0;
    }
}
