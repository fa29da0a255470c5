#nullable enable
using Glimmerfen.Game.Progress.Lists;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Script;

/// <summary>
/// The entries of the lobby's coin history list, added from the host: thousands of entries made one by one from
/// Lua would cost a host object and a callback crossing each. The scripts fill only the rows that come into view.
/// </summary>
public static class CoinHistoryRows
{
    /// <summary>
    /// Appends <paramref name="records"/> to <paramref name="list"/> newest first, a header entry before the first
    /// record of each day. A header is filled by <c>fillDay(data, day)</c> (days since 1970 in the players' UTC+8),
    /// a record's entry by <c>fillRecord(data, k)</c> with the record's number in <paramref name="records"/>.
    /// </summary>
    public static void AddNewestFirst(ListManager list, CoinRecords records, string dayTemplate, float dayLength,
        string recordTemplate, float recordLength, LuaFunctionRef fillDay, LuaFunctionRef fillRecord)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(fillDay);
        ArgumentNullException.ThrowIfNull(fillRecord);
        long? shown = null;
        for (int k = records.Count; k >= 1; k--)
        {
            long day = records.Day(k);
            if (day != shown)
            {
                shown = day;
                var header = new ListData(dayTemplate, dayLength);
                list.AddListItem(header, _ => fillDay.Callback(header, day));
            }
            var data = new ListData(recordTemplate, recordLength);
            int record = k;
            list.AddListItem(data, _ => fillRecord.Callback(data, record));
        }
    }
}
