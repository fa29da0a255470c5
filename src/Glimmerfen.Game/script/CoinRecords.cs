#nullable enable
using System.Globalization;
using System.Text;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Script;

/// <summary>
/// The lobby's coin history as the preference <see cref="Key"/> keeps it: one line a record,
/// "time|change|balance|reason" (time in ms since 1970), oldest first, the newest <see cref="Limit"/> kept.
/// Parsed here rather than in Lua, and added to by appending one line: a long history costs the lobby neither a
/// Lua pass over every record when it opens nor a re-formatting of every line at each change.
/// Records are numbered 1 (oldest) … <see cref="Count"/> (newest), as Lua counts.
/// </summary>
public sealed class CoinRecords
{
    private readonly record struct Record(long Time, long Change, long Balance, string Reason);

    private const long ChinaSeconds = 8 * 3600, DaySeconds = 86_400;

    private readonly List<Record> records = new();
    private string text;

    public string Key { get; }
    public int Limit { get; }

    private CoinRecords(string key, int limit, string text)
    {
        Key = key;
        Limit = limit;
        this.text = text;
        for (int at = 0; at < text.Length;)
        {
            int end = Match(text, at, out var record);
            if (record is { } r) records.Add(r);
            at = end < 0 ? at + 1 : end;
        }
    }

    // The end of the record "time|change|balance|reason\n" starting at `at` (time a run of digits, change and balance
    // maybe with a minus), or -1. Tried at every character in turn, so a record is found wherever it stands and
    // text around it is passed over, as the lobby always read the history. Numbers too long for 64 bits leave
    // `record` null: that line is skipped whole.
    private static int Match(string text, int at, out Record? record)
    {
        record = null;
        int end = at;
        if (!Number(text, ref end, false) || !Bar(text, ref end)) return -1;
        int change = end;
        if (!Number(text, ref end, true) || !Bar(text, ref end)) return -1;
        int balance = end;
        if (!Number(text, ref end, true) || !Bar(text, ref end)) return -1;
        int lineEnd = text.IndexOf('\n', end);
        if (lineEnd < 0) return -1;
        if (Parse(text, at, change - 1, out long t) && Parse(text, change, balance - 1, out long c) && Parse(text, balance, end - 1, out long b))
            record = new Record(t, c, b, text[end..lineEnd]);
        return lineEnd + 1;
    }

    private static bool Number(string text, ref int at, bool signed)
    {
        if (signed && at < text.Length && text[at] == '-') at++;
        int digits = at;
        while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
        return at > digits;
    }

    private static bool Bar(string text, ref int at)
    {
        if (at >= text.Length || text[at] != '|') return false;
        at++;
        return true;
    }

    private static bool Parse(string text, int start, int end, out long value) =>
        long.TryParse(text.AsSpan(start, end - start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The history kept under <paramref name="key"/>, to which <see cref="Add"/> keeps the newest <paramref name="limit"/>.</summary>
    public static CoinRecords Load(string key, int limit)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        return new CoinRecords(key, limit, PlayerPrefs.GetString(key, ""));
    }

    public int Count => records.Count;

    public long Time(int k) => At(k).Time;
    public long Change(int k) => At(k).Change;
    public long Balance(int k) => At(k).Balance;
    public string Reason(int k) => At(k).Reason;

    /// <summary>The players' day (UTC+8) of record <paramref name="k"/>, in days since 1970-01-01.</summary>
    public long Day(int k) => FloorDiv(FloorDiv(At(k).Time, 1000) + ChinaSeconds, DaySeconds);

    private static long FloorDiv(long a, long b) => a / b - (a % b < 0 ? 1 : 0);

    /// <summary>
    /// Appends a record and stores the history: its line goes after the stored ones, and once there are more than
    /// <see cref="Limit"/> the oldest lines are cut off the front. A '|' or line break in the reason becomes a space.
    /// </summary>
    public void Add(long time, long change, long balance, string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        reason = reason.Replace('|', ' ').Replace('\n', ' ');
        records.Add(new Record(time, change, balance, reason));
        var line = new StringBuilder(text.Length + reason.Length + 48);
        int excess = records.Count - Limit;
        var kept = excess > 0 ? TextAfter(excess) : text.AsSpan();
        // Text after the last line break (a line cut off) was never a record; the new line must not join it.
        line.Append(kept[..(kept.LastIndexOf('\n') + 1)]);
        line.Append(CultureInfo.InvariantCulture, $"{time}|{change}|{balance}|{reason}\n");
        if (excess > 0) records.RemoveRange(0, excess);
        text = line.ToString();
        PlayerPrefs.SetString(Key, text);
    }

    // The text after its first `count` records; text no record came from (a line passed over) goes with them.
    private ReadOnlySpan<char> TextAfter(int count)
    {
        int at = 0;
        while (count > 0 && at < text.Length)
        {
            int end = Match(text, at, out var record);
            if (record != null) count--;
            at = end < 0 ? at + 1 : end;
        }
        return text.AsSpan(at);
    }

    private Record At(int k)
    {
        if (k < 1 || k > records.Count) throw new ArgumentOutOfRangeException(nameof(k), k, $"the coin history has records 1 to {records.Count}");
        return records[k - 1];
    }
}
