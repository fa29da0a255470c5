/*
 * Exercises the table that hands out a clip's takes in rotation, and the record of unknown names
 * that keeps a missing clip from being reported twice. The table gets that record through its
 * constructor, so several users can share one. Warnings are caught by a temporary listener on the
 * global log and told apart by a random marker in the name.
 */
using Glimmerfen.App.Audio;
using Glimmerfen.Engine;

namespace Glimmerfen.App.Tests.Audio;

public class ClipTableTests
{
    /// <summary>Warnings mentioning <paramref name="marker"/> logged while <paramref name="act"/> runs (other tests may log meanwhile).</summary>
    private static List<string> WarningsDuring(string marker, Action act)
    {
        var seen = new List<string>();
        Action<LogEntry> listener = e =>
        {
            // The log is shared with tests running at the same time, so entries may arrive from
            // other threads: the marker filters them and the lock guards the list.
            if (e.Level == LogLevel.Warning && e.Message.Contains(marker)) lock (seen) seen.Add(e.Message);
        };
        Log.AddListener(listener);
        // The listener must go even when an assertion inside act throws, or it would stay on the
        // global log for later tests.
        try { act(); }
        finally { Log.RemoveListener(listener); }
        return seen;
    }

    [Fact]
    public void TakesAreHandedOutInTurnPerClip()
    {
        var table = new ClipTable<int>(new UnknownClips());
        table.Add("Pop", 1, 2, 3);
        table.Add("Win", 9);
        var played = new List<int>();
        foreach (var name in new[] { "Pop", "Pop", "Win", "Pop", "Pop", "Win" })
        {
            Assert.True(table.TryNext(name, out int take));
            played.Add(take);
        }
        // Each clip keeps its own position: Pop gives 1, 2, then 3 after Win's turn, and wraps to
        // 1. Win has a single take and repeats it.
        Assert.Equal([1, 2, 9, 3, 1, 9], played);
        Assert.Throws<ArgumentException>(() => table.Add("Empty"));
    }

    [Fact]
    public void UnknownNamesPlayNothingAndWarnOnceEach()
    {
        // A fresh name per run, so no other test's warnings can match it.
        string marker = "Missing" + Guid.NewGuid().ToString("N");
        var table = new ClipTable<int>(new UnknownClips());
        table.Add("Pop", 1);
        var warnings = WarningsDuring(marker, () =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Three rounds over two unknown names make six failed lookups but must log two
                // warnings, one per name.
                Assert.False(table.TryNext(marker + "A", out int take));
                Assert.Equal(0, take);
                Assert.False(table.TryNext(marker + "B", out _));
            }
        });
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains(marker + "A"));
        Assert.Contains(warnings, w => w.Contains(marker + "B"));
    }

    [Fact]
    public void AMissingNameIsReportedOnceWithoutCrashing()
    {
        var unknown = new UnknownClips();
        var table = new ClipTable<int>(unknown);
        // This lookup already uses up the one report for a null name, so the direct Report below
        // must return false.
        Assert.False(table.TryNext(null, out _));
        Assert.False(unknown.Report(null), "reported a second time");
        Assert.False(table.Contains(null));
    }

    [Fact]
    public void SoundsAndMusicShareOneReportPerName()
    {
        string marker = "Tune" + Guid.NewGuid().ToString("N");
        var unknown = new UnknownClips();
        var warnings = WarningsDuring(marker, () =>
        {
            Assert.True(unknown.Report(marker, "music"));
            // Same name without the "music" kind: the name alone decides whether it was reported,
            // and the wording of the first report stands.
            Assert.False(unknown.Report(marker));
        });
        Assert.Equal([$"no music named '{marker}': it plays nothing"], warnings);
    }
}
