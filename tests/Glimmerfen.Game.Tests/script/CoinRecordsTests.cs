#nullable enable
using System.Globalization;
using System.Text;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Script;
using Glimmerfen.Game.Tests.Support;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Tests.Script;

/// <summary>The lobby's stored coin history: what is read from it, what an addition writes back, and its cap.</summary>
public sealed class CoinRecordsTests : GameTest
{
    private const string Key = "LobbyCoinHistory";

    private static string Lines(int first, int count) =>
        string.Concat(Enumerable.Range(first, count).Select(i => $"{1_700_000_000_000L + i * 60_000L}|{(i % 3 == 0 ? -7 : 10)}|{1000 + i}|R{i}\n"));

    /// <summary>Every record as "time,change,balance,reason;", oldest first.</summary>
    private static string Dump(CoinRecords records)
    {
        var text = new StringBuilder();
        for (int k = 1; k <= records.Count; k++)
            text.Append(CultureInfo.InvariantCulture, $"{records.Time(k)},{records.Change(k)},{records.Balance(k)},{records.Reason(k)};");
        return text.ToString();
    }

    /// <summary>The same dump by the Lua pattern the lobby has always read its history with.</summary>
    private static string DumpAsLuaReads(string stored)
    {
        using var lua = new ScriptState([]);
        lua.SetGlobal("stored", stored);
        return (string)lua.Execute("""
            local out = {}
            for time, change, balance, reason in stored:gmatch("(%d+)|(-?%d+)|(-?%d+)|([^\n]*)\n") do
              out[#out + 1] = string.format("%d,%d,%d,%s;", tonumber(time), tonumber(change), tonumber(balance), reason)
            end
            return table.concat(out)
            """u8.ToArray(), "oracle.lua")!;
    }

    public static TheoryData<string> StoredTexts => new()
    {
        "",
        "1700000000000|25|125|每日奖励\n",
        "1700000000000|-150|0|购买炸弹\n1700000060000|0|-3|\n",
        // A line cut off by a crash, and one without its last line break.
        "1700000000000|25|125|a\n17000000|2\n1700000060000|5|130|b\n1700000120000|5|135|c",
        // Text in front of a record on its line, stray bars and minus signs.
        "junk1700000000000|25|125|a|b\n--3|4|5|x\n1|-|2|y\n|1|2|3|z\n7|-8|-9|\n",
        "\n\n1700000000000|25|125|a\r\n\n",
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void TheStoredTextIsReadAsTheLobbyAlwaysReadItAndStaysSoAfterAnAddition(string stored)
    {
        PlayerPrefs.SetString(Key, stored);
        var records = CoinRecords.Load(Key, 10_000);
        Assert.Equal(DumpAsLuaReads(stored), Dump(records));

        records.Add(1_800_000_000_000L, -5, 7, "新");
        Assert.Equal(DumpAsLuaReads(stored) + "1800000000000,-5,7,新;", Dump(records));
        Assert.Equal(Dump(records), DumpAsLuaReads(PlayerPrefs.GetString(Key)));
    }

    [Fact]
    public void AtTheCapEachAdditionDropsTheOldestAndTheStoredTextReadsBackTheSame()
    {
        PlayerPrefs.SetString(Key, Lines(0, 10_000));
        var records = CoinRecords.Load(Key, 10_000);
        Assert.Equal(10_000, records.Count);

        records.Add(1_800_000_000_000L, -150, 9_850, "购买炸弹");
        records.Add(1_800_000_060_000L, 60, 9_910, "每日|奖励\n");
        records.Add(1_800_000_120_000L, 35, 9_945, "关卡与其他");

        Assert.Equal(10_000, records.Count);
        Assert.Equal("R3", records.Reason(1));
        Assert.Equal("每日 奖励 ", records.Reason(9_999));
        Assert.Equal(9_945, records.Balance(10_000));
        string stored = PlayerPrefs.GetString(Key);
        Assert.Equal(Lines(3, 9_997) + "1800000000000|-150|9850|购买炸弹\n1800000060000|60|9910|每日 奖励 \n1800000120000|35|9945|关卡与其他\n", stored);
        Assert.Equal(Dump(records), Dump(CoinRecords.Load(Key, 10_000)));
        Assert.Equal(DumpAsLuaReads(stored), Dump(records));
    }

    [Fact]
    public void BelowTheCapAnAdditionAppendsItsLineToTheStoredText()
    {
        const string stored = "junk\n1700000000000|25|125|a\n";
        PlayerPrefs.SetString(Key, stored);
        var records = CoinRecords.Load(Key, 3);
        records.Add(1_700_000_060_000L, -5, 120, "b");
        Assert.Equal(stored + "1700000060000|-5|120|b\n", PlayerPrefs.GetString(Key));
        records.Add(1_700_000_120_000L, -5, 115, "c");
        records.Add(1_700_000_180_000L, -5, 110, "d");
        // The fourth record pushes out the first, with the text in front of it.
        Assert.Equal("1700000060000|-5|120|b\n1700000120000|-5|115|c\n1700000180000|-5|110|d\n", PlayerPrefs.GetString(Key));
        Assert.Equal(3, records.Count);
    }

    [Theory]
    [InlineData(0L, 0L)]                        // 08:00 in China on 1 January 1970
    [InlineData(16 * 3_600_000L - 1, 0L)]       // 23:59:59.999 there
    [InlineData(16 * 3_600_000L, 1L)]           // midnight there
    [InlineData(1_766_592_000_000L, 20_447L)]   // 2025-12-25 00:00 in China is 2025-12-24 16:00 UTC
    public void ARecordsDayIsThePlayersDayInChina(long time, long day)
    {
        PlayerPrefs.SetString(Key, $"{time}|1|1|x\n");
        Assert.Equal(day, CoinRecords.Load(Key, 10).Day(1));
    }
}
