/*
 * Shows the session's bot run and edits the level's target band. Build lays out the labels and
 * steppers once and fills them through Refresh, which reads the session and the document anew each
 * time. Between refreshes Update only moves the progress bar, and only when the count of finished
 * plays has changed, so a caller must use Refresh when a run ends or the band or level changes.
 * Apart from the count last drawn and the cached progress labels, the panel keeps no figures of
 * its own.
 */
#nullable enable
using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Playtest;
using static Glimmerfen.Game.Editor.EditorWidgets;
using Color = Glimmerfen.Engine.Color;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The playtest bot's figures of the level: a progress bar while it plays, then the pass rate beside the level's
/// band (green inside it, red outside), the shares of one, two and three stars, the mean moves or seconds left in
/// won plays and the mean score. The band's bounds can be moved here; the save writes them to the band file.
/// </summary>
public sealed class EditorBotPanel : Component
{
    private EditorSession session = null!;
    private Text title = null!, progress = null!, pass = null!, band = null!, stars = null!, left = null!, run = null!;
    private Image bar = null!, barBack = null!;
    private NumberStepper bandMin = null!, bandMax = null!;
    private GameObject bandRow = null!;
    /// <summary>
    /// Count of plays last drawn; -1 is no real count.
    /// </summary>
    private int shownDone = -1;
    /// <summary>"K / P plays" for every K of the run, made when it starts: the bar's frames then allocate nothing.</summary>
    private string[] progressLabels = [];

    public static EditorBotPanel Build(Transform parent, EditorSession session, float x, float y, float w, float h)
    {
        var root = Box(parent, "Bot", x, y, w, h);
        Fill(root.transform, "Back", 0, 0, w, h, Panel);
        var panel = root.gameObject.AddComponent<EditorBotPanel>();
        panel.session = session;
        var t = root.transform;
        panel.title = Label(t, "Title", 20, 10, w - 40, 44, "Playtest bot  (B)", BodySize, Ink);
        panel.barBack = Fill(t, "BarBack", 20, 62, w - 40, 26, Raised);
        panel.bar = Fill(t, "Bar", 20, 62, w - 40, 26, Accent);
        // Filled makes fillAmount decide how much of the bar is drawn, so its size never has to
        // change.
        panel.bar.type = ImageType.Filled;
        panel.progress = Label(t, "Progress", 20, 62, w - 40, 26, "", SmallSize * 0.9f, Back, TextAnchor.MiddleCenter);
        panel.pass = Label(t, "Pass", 20, 98, w - 40, 44, "", BodySize * 1.1f, Ink);
        panel.band = Label(t, "Band", 20, 144, w - 40, 34, "", SmallSize, Muted);
        panel.stars = Label(t, "Stars", 20, 180, w - 40, 34, "", SmallSize, Ink);
        panel.left = Label(t, "Left", 20, 216, w - 40, 34, "", SmallSize, Ink);
        panel.run = Label(t, "Run", 20, 252, w - 40, 30, "", SmallSize * 0.9f, Muted);
        var bandRow = Box(t, "BandEdit", 20, h - 62, w - 40, 50);
        panel.bandRow = bandRow.gameObject;
        Label(bandRow.transform, "Caption", 0, 0, 90, 50, "Band %", SmallSize, Muted);
        // The steppers work in whole percent and the band in fractions: 35 becomes 0.35. Each one
        // passes the other bound on unchanged. Band may be taken as present here because Refresh
        // hides the whole row when the level has none.
        panel.bandMin = Stepper(bandRow.transform, "Min", 90, 0, 150, 50, 0, 100, 1,
            v => session.Document.SetBand(v / 100.0, session.Document.Band!.max));
        Label(bandRow.transform, "To", 240, 0, 34, 50, "–", SmallSize, Muted, TextAnchor.MiddleCenter);
        panel.bandMax = Stepper(bandRow.transform, "Max", 274, 0, 150, 50, 0, 100, 1,
            v => session.Document.SetBand(session.Document.Band!.min, v / 100.0));
        panel.Refresh();
        return panel;
    }

    /// <summary>
    /// The ellipsis counts towards the length: 30 characters cut to 24 leave 23 and "…".
    /// </summary>
    private static string Shorten(string text, int length) => text.Length <= length ? text : text[..(length - 1)] + "…";

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the system's language: 0.5 is always
    /// "0.50".
    /// </summary>
    private static string Rate(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    protected override void Update()
    {
        // The bar follows the workers; the figures change only when a run ends.
        if (session.BotRunning && session.BotDone != shownDone) ShowProgress();
    }

    private void ShowProgress()
    {
        int plays = session.Plays;
        shownDone = session.BotDone;
        // While running, the bar shows the share done, 50 of 200 plays being 0.25; the cast to
        // float avoids a whole-number division that would stay at 0 until the end. After a run it
        // is full if there are figures, otherwise empty.
        bar.fillAmount = session.BotRunning ? session.BotDone / (float)plays : session.BotStats != null ? 1f : 0f;
        progress.text = session.BotRunning ? ProgressLabel(session.BotDone, plays) : session.BotStats != null ? $"{session.BotStats.Plays} plays" : "";
    }

    private string ProgressLabel(int done, int plays)
    {
        // The array's length tells which run it was made for: 200 plays need 201 labels, from 0 to
        // 200. Another number of plays makes them anew.
        if (progressLabels.Length != plays + 1)
        {
            progressLabels = new string[plays + 1];
            for (int i = 0; i <= plays; i++) progressLabels[i] = string.Create(CultureInfo.InvariantCulture, $"{i} / {plays} plays");
        }
        // Clamped so that a count outside 0 to plays still finds a label.
        return progressLabels[Math.Clamp(done, 0, plays)];
    }

    public void Refresh()
    {
        ShowProgress();
        var document = session.Document;
        var stats = session.BotStats;
        var target = document.Band;
        band.text = target == null ? "no band for this level in difficulty.json" : $"band {Rate(target.min)}–{Rate(target.max)}" + (string.IsNullOrEmpty(target.note) ? "" : "  ·  " + Shorten(target.note, 24));
        bandRow.SetActive(target != null);
        if (target != null)
        {
            // Set without notifying, since the stepper's callback would write the band back to the
            // document. Rounding matters: 0.29 * 100 comes out just below 29 in floating point,
            // and a plain cast would show 28.
            bandMin.SetValueWithoutNotify((int)Math.Round(target.min * 100));
            bandMax.SetValueWithoutNotify((int)Math.Round(target.max * 100));
        }
        if (stats == null)
        {
            // Without figures, an error is shown before the running state, and the hint to start
            // only when neither applies.
            pass.text = session.BotError ?? (session.BotRunning ? "playing…" : "press B to play the level as it stands");
            pass.color = session.BotError != null ? Bad : Muted;
            // Clears the lines of an earlier run, so that old figures do not stand beside the new
            // message.
            stars.text = left.text = run.text = "";
            return;
        }
        // Without a band there is nothing to judge: the rate then gets neither a verdict nor a
        // signal colour, whatever this value is.
        bool inside = target?.Contains(stats.PassRate) ?? true;
        // Outside the band, the lower bound decides the wording: for a band of 0.35–0.55, a rate
        // of 0.30 is "too hard" and 0.60 "too easy".
        pass.text = $"pass rate {Rate(stats.PassRate)}" + (target == null ? "" : inside ? "  inside the band" : stats.PassRate < target.min ? "  too hard" : "  too easy");
        pass.color = target == null ? Ink : inside ? Good : Bad;
        stars.text = $"stars  ★ {Rate(stats.StarShare(1))}   ★★ {Rate(stats.StarShare(2))}   ★★★ {Rate(stats.StarShare(3))}";
        bool moves = document.Level.limitType == Common.LimitType.Moves;
        left.text = string.Create(CultureInfo.InvariantCulture, $"{(moves ? "moves" : "seconds")} left in wins {stats.MeanLeft:0.0}  ·  score {stats.MeanScore:0}");
        // A changed level takes precedence over the comparison with the previous run, since the
        // figures shown no longer describe the level as it stands.
        run.text = string.Create(CultureInfo.InvariantCulture, $"seed {session.Seed} · {stats.Plays} plays · {stats.Seconds:0.0} s")
            + (session.BotStale ? " · level changed since" : session.PreviousBotStats is { } before ? $" · before: pass {Rate(before.PassRate)}" : "");
        run.color = session.BotStale ? Warn : Muted;
        // Plays that went on after a routine failed left the rules: their figures are not the level's.
        if (stats.FirstBrokenPlay is { } broken)
        {
            // Replaces the text and colour just set, so this step has to stay last. The seed shown
            // is that of the first broken play, not the run's own.
            run.text = $"{stats.BrokenPlays} of {stats.Plays} plays had a routine fail · seed {broken.Seed}";
            run.color = Bad;
        }
    }
}
