/*
 * Keeps the command line's help as one table of command word and text, from which the three
 * members below are computed on each call, so a new part shows up in all of them without other
 * changes. Table order is print order. The closing quotes of each raw string set the margin that
 * is cut off, which leaves the lines indented by two spaces; the text has no line break at its
 * end, so the joins add one. The bench part is filled in from the benchmark groups' names once,
 * when the type is initialised, and not again later.
 */
namespace Glimmerfen.App.Cli;

/// <summary>The usage text of every command: `glimmer help` prints all of it, `glimmer COMMAND --help` its own part.</summary>
public static class Usage
{
    /// <summary>The command a part belongs to ("" for the window) and its lines.</summary>
    private static readonly (string Command, string Text)[] Parts =
    [
        ("", """
              glimmer [--scene home|map|game|common] [--level N] [--seed S] [--levels DIR] [--size WxH] [--frames N] [--shot FILE] [--resize-at FRAME:WxH] [--server URL | --offline] [--debug] [--ad reward|interstitial|banner|splash] [--popup buy-booster|win|lose|continue|update|update-forced] [--photo FILE]
            """),
        ("boot", """
              glimmer boot --trace [--server URL | --offline] [--debug] [--prefs FILE]
            """),
        ("board", """
              glimmer board --level N [--seed S] [--levels DIR]
            """),
        ("play", """
              glimmer play --level N [--seed S] [--levels DIR] [--boosters K] [--prefs FILE] [--until-end] [--continue-with-video] [--server URL [--money]] --moves "STEP ..."
                STEP: x,y>L|R|U|D  lollipop@x,y  bomb@x,y  colorbomb@x,y  switch@x,y>x2,y2  wait:SECONDS
            """),
        ("levels", """
              glimmer levels check [--levels DIR] [--bot P [--seed S] [--threads T]]
            """),
        ("bot", """
              glimmer bot --level N|A-B [--plays P] [--seed S] [--levels DIR] [--threads T] [--plot FILE] [--report FILE] [--record FILE]
            """),
        ("edit", """
              glimmer edit --level N [--levels DIR] [--size WxH] [--frames N] [--shot FILE] [--plays P] [--seed S] [--threads T] [--script "STEP; ..."]
                STEP: paint|ring BRUSH X,Y[-X2,Y2]  size W,H  brush BRUSH  undo  redo  save  bot  play  wait FRAMES  wait bot
            """),
        ("bench", $"""
              glimmer bench [{string.Join('|', BenchCommand.Groups.Select(g => g.Name))}] [--quick]
              glimmer bench server [--seconds N] [--connections 64,256] [--devices N] [--threads N]
              glimmer bench --shots DIR            shots of the draw path that two runs of a build take alike
            """),
        ("art", """
              glimmer art --out DIR
            """),
        ("script", """
              glimmer script run FILE.lua          runs one script in the game's sandbox headless; prints its result or its error
            """),
        ("sounds", """
              glimmer sounds --out DIR
            """),
        ("config", """
              glimmer config show [--server URL | --offline]   the game configuration variant this player gets, its label and source
              glimmer config eval "EXPR" [NAME=VALUE ...]   a label expression as scripts evaluate it: true or false
            """),
        ("content", """
              glimmer content pack-scripts [--version N] [--key FILE] [--sources DIR] [--packaged DIR] [--content DIR]
              glimmer content pack-bundles [--version V] [--sources DIR] [--packaged DIR] [--content DIR]
              glimmer content patch --from A --to B [--key FILE] [--packaged DIR] [--content DIR]
              glimmer content verify FILE [--public-key FILE]
            """),
        ("server", """
              glimmer server [--urls URL] [--db DB] [--content DIR]
              glimmer server audit | withdrawals [--pending] | withdrawals grant UUID [--db DB]
              glimmer server errors [--since T] | events [--label L] [--event E] [--db DB]   what the clients reported
            """),
        ("help", """
              glimmer help | --help | -h          this text; glimmer COMMAND --help shows one command's usage
            """),
    ];

    /// <summary>
    /// Compares the whole word, case included, with the first item of each part: "bench" is true,
    /// while "Bench", "bench server" and null are false. The empty string is true as well, because
    /// the window's part is filed under it, so a caller that means a typed command has to rule that
    /// out itself. "--help" and "-h" are false, since they stand only in the text of the help part.
    /// Ask here before calling For with a word from the user: For does not throw on an unknown one
    /// but returns the bare "usage:" heading.
    /// </summary>
    public static bool IsCommand(string word) => Parts.Any(p => p.Command == word);

    /// <summary>Every command's usage.</summary>
    public static string All => "usage:\n" + string.Concat(Parts.Select(p => p.Text + "\n"));

    /// <summary>The usage of one command.</summary>
    public static string For(string command) => "usage:\n" + string.Concat(Parts.Where(p => p.Command == command).Select(p => p.Text + "\n"));
}
