/*
 * Exercises a key-value store that keeps its values in a JSON file, mostly by writing with one
 * store and reading back with a second one on the same path. Setters change the values in memory
 * and a background writer saves them, while Flush and Dispose wait until the changes are on disk.
 * The tests cover file permissions, corrupt files, merged writes, concurrent readers and failing
 * writes. They work on real files in a temporary folder that Dispose removes.
 */
using Glimmerfen.Engine;

namespace Glimmerfen.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case its own
    /// folder and parallel runs don't collide.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        // A test that returns early, as on Windows, may never have created the folder, and
        // Directory.Delete throws when it is missing.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void ValuesSurviveReopeningAndMissingKeysGiveTheDefault()
    {
        using var store = new PreferenceStore(FilePath);
        store.SetInt("Coins", 120);
        store.SetFloat("Volume", 0.25f);
        store.SetString("Name", "糖果 \"quoted\"");
        store.Flush();

        // A second store has only the file to go by, so these values can't come from the first
        // one's memory.
        var reopened = new PreferenceStore(FilePath);
        Assert.Equal(120, reopened.GetInt("Coins"));
        Assert.Equal(0.25f, reopened.GetFloat("Volume"));
        Assert.Equal("糖果 \"quoted\"", reopened.GetString("Name"));
        Assert.Equal(7, reopened.GetInt("Missing", 7));
        Assert.Equal("x", reopened.GetString("Coins", "x")); // wrong kind → default
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void OnlyTheOwnerMayReadTheFileEvenWhenAnOldOneWasOpen()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{}");
        // This is rw-r--r--, readable by everyone. The leftover temporary file below gets
        // rw-rw-rw-, so the test fails if the store carries over the mode of either existing file.
        File.SetUnixFileMode(FilePath, (UnixFileMode)0b110_100_100);
        File.WriteAllText(FilePath + ".tmp", "");
        File.SetUnixFileMode(FilePath + ".tmp", (UnixFileMode)0b110_110_110);
        using var store = new PreferenceStore(FilePath);
        store.SetString("secret", "x");
        store.Flush();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void DeleteKeyRemovesItFromTheFile()
    {
        using var store = new PreferenceStore(FilePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        store.Flush();
        var reopened = new PreferenceStore(FilePath);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }

    [Fact]
    public void CorruptFileIsKeptAsideAndTheStoreStartsEmpty()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{ not json");
        using var store = new PreferenceStore(FilePath);
        Assert.Equal(5, store.GetInt("Coins", 5));
        // The unreadable text must survive unchanged beside the original path, and the store must
        // still be able to write a new file afterwards.
        Assert.Equal("{ not json", File.ReadAllText(FilePath + ".corrupt"));
        store.SetInt("Coins", 1);
        store.Flush();
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("Coins"));
    }

    [Fact]
    public void ChangesMadeWhileAWriteIsUnderWayBecomeOneMoreWrite()
    {
        using var store = new PreferenceStore(FilePath);
        int writes = 0;
        using var firstWriteDone = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        int caller = Environment.CurrentManagedThreadId;
        // The handler parks the writer inside its first notification until goOn is set. The loop
        // below can then pile up 1000 changes while that write still counts as under way.
        store.Written += () =>
        {
            // Held on the writer thread only: a store that wrote on the caller's thread must fail by its count, not hang.
            if (Interlocked.Increment(ref writes) > 1 || Environment.CurrentManagedThreadId == caller) return;
            firstWriteDone.Set();
            goOn.Wait();
        };
        store.SetInt("Coins", 0);
        Assert.True(firstWriteDone.Wait(TimeSpan.FromMinutes(1)), "the first change was never written");
        for (int i = 1; i <= 500; i++)
        {
            store.SetInt("Coins", i);
            store.SetString("History", "line " + i);
        }
        goOn.Set();
        store.Flush();
        store.Flush(); // nothing changed since: no write

        // One write holds the initial 0 and the second holds the final state of the 1000 changes.
        // The last Flush adds none.
        Assert.Equal(2, writes);
        var reopened = new PreferenceStore(FilePath);
        Assert.Equal(500, reopened.GetInt("Coins"));
        Assert.Equal("line 500", reopened.GetString("History"));
    }

    [Fact]
    public void AStoreDisposedRightAfterAChangeHasItOnDiskAndWritesLaterChangesAgain()
    {
        // Declared without using because the test calls Dispose itself, twice, and goes on using
        // the store in between.
        var store = new PreferenceStore(FilePath);
        store.SetInt("Coins", 42);
        store.Dispose();
        Assert.Equal(42, new PreferenceStore(FilePath).GetInt("Coins"));

        // Coins is already on disk from the first Dispose, so its absence below shows that the
        // deletion was written too.
        store.DeleteAll();
        store.SetInt("Lives", 3);
        store.Dispose();
        var reopened = new PreferenceStore(FilePath);
        Assert.False(reopened.HasKey("Coins"));
        Assert.Equal(3, reopened.GetInt("Lives"));
    }

    [Fact]
    public async Task AReaderNeverSeesAHalfWrittenFileWhileChangesArePouringIn()
    {
        const int Changes = 150;
        var line = new string('x', 50_000);
        using var store = new PreferenceStore(FilePath);
        var done = false;
        int reads = 0;
        var reader = Task.Run(() =>
        {
            while (!Volatile.Read(ref done))
            {
                if (!File.Exists(FilePath)) continue;
                var reopened = new PreferenceStore(FilePath); // a broken file would be moved aside as .corrupt
                // The D6 format pads the counter to six digits, so a complete value has 50,006
                // characters whichever change it came from.
                Assert.Equal(line.Length + 6, reopened.GetString("History").Length);
                // History and Coins are set by separate calls, so a file may pair a new History
                // with an older Coins. Only the range is certain.
                Assert.InRange(reopened.GetInt("Coins"), 0, Changes - 1);
                reads++;
            }
        });
        for (int i = 0; i < Changes; i++)
        {
            store.SetString("History", line + i.ToString("D6"));
            store.SetInt("Coins", i);
            // Flushing after every third change mixes forced writes with those the background
            // writer makes in its own time.
            if (i % 3 == 0) store.Flush();
        }
        store.Flush();
        Volatile.Write(ref done, true);
        // Awaiting the task rethrows an assertion that failed on the reader's thread, which would
        // otherwise go unnoticed.
        await reader;

        Assert.True(reads > 0);
        Assert.False(File.Exists(FilePath + ".corrupt"));
        Assert.Equal(Changes - 1, new PreferenceStore(FilePath).GetInt("Coins"));
    }

    /// <summary>
    /// Each row holds a name for the failure message, an action that makes writing impossible and
    /// one that undoes it. The first puts a file where the parent folder belongs, the second a
    /// non-empty folder where the file belongs.
    /// </summary>
    public static TheoryData<string, Action<string>, Action<string>> Faults => new()
    {
        // Running as root makes a read-only folder no obstacle: these faults stop every user.
        { "its folder is a file", path => File.WriteAllText(Path.GetDirectoryName(path)!, ""), path => File.Delete(Path.GetDirectoryName(path)!) },
        { "it is a folder", path => Directory.CreateDirectory(Path.Combine(path, "inside")), path => Directory.Delete(path, true) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedWriteIsReportedOnceAndTheFirstChangeAfterTheFixIsWritten(string fault, Action<string> breakIt, Action<string> fixIt)
    {
        // The extra data level lets the first fault replace the parent folder with a file while
        // the test's own folder stays in place.
        var path = Path.Combine(dir, "data", "prefs.json");
        Directory.CreateDirectory(dir);
        breakIt(path);
        var errors = new List<string>();
        void Listen(LogEntry e)
        {
            // Log is static, so other tests may report errors at the same time, and matching the
            // path keeps only this store's. The lock is there because entries can arrive from the
            // writer's thread.
            if (e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal)) lock (errors) errors.Add(e.Message);
        }
        Log.AddListener(Listen);
        try
        {
            using var store = new PreferenceStore(path);
            store.SetInt("Coins", 1);
            var failed = Assert.Throws<IOException>(store.Flush);
            Assert.Contains(path, failed.Message, StringComparison.Ordinal);
            store.SetInt("Coins", 2);
            Assert.Throws<IOException>(store.Flush);
            Assert.Equal(2, store.GetInt("Coins"));
            // Two flushes have failed by now, and both threw, but the log may hold only one error
            // for the whole outage.
            lock (errors) Assert.True(errors.Count == 1, $"{fault}: {string.Join(" | ", errors)}");

            fixIt(path);
            // It takes a new change after the repair to show that earlier failures have not
            // stopped the store from writing.
            store.SetInt("Coins", 3);
            store.Flush();
            Assert.Equal(3, new PreferenceStore(path).GetInt("Coins"));
        }
        finally
        {
            // The static log outlives the test, so the listener must go even when an assertion
            // fails.
            Log.RemoveListener(Listen);
        }
    }
}
