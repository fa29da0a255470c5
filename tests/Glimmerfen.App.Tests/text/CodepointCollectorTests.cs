using System.Text;
using Glimmerfen.App.Text;

namespace Glimmerfen.App.Tests.Text;

public sealed class CodepointCollectorTests : IDisposable
{
    // Compiled into this test assembly's user-string heap, which the collector must find.
    private const string LiteralInThisAssembly = "樱桃炸弹";
    private static readonly string Used = "彩虹糖" + LiteralInThisAssembly.Length;

    // Characters that must not be found; built at run time so no literal of them sits in this assembly.
    private static readonly string[] Absent = [char.ConvertFromUtf32(0x7981), char.ConvertFromUtf32(0x574F), char.ConvertFromUtf32(0x6B4C)];

    private readonly string content = Path.Combine(Path.GetTempPath(), "glimmer-content-" + Guid.NewGuid().ToString("N"));

    public CodepointCollectorTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "Levels", "deep"));
        File.WriteAllText(Path.Combine(content, "Levels", "level1.json"), "{\"title\": \"关卡完成\"}\n\t");
        File.WriteAllText(Path.Combine(content, "Levels", "deep", "notes.txt"), "水果 🍒", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Binary files are skipped even when some of their bytes happen to decode as text.
        File.WriteAllBytes(Path.Combine(content, "sound.dat"), [.. Encoding.UTF8.GetBytes(Absent[0]), 0, 1, 2]);
        File.WriteAllBytes(Path.Combine(content, "broken.txt"), [.. Encoding.UTF8.GetBytes(Absent[1]), 0xFF, 0xFE]);
        File.WriteAllBytes(Path.Combine(content, "music.ogg"), Encoding.UTF8.GetBytes(Absent[2]));
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    private static string ThisAssembly => typeof(CodepointCollectorTests).Assembly.Location;

    [Fact]
    public void CollectsAsciiAssemblyLiteralsAndContentText()
    {
        var codepoints = CodepointCollector.Collect([ThisAssembly], content);

        for (int c = 32; c <= 126; c++) Assert.Contains(c, codepoints);
        foreach (var ch in LiteralInThisAssembly + Used[..3] + "关卡完成" + "水果") Assert.Contains((int)ch, codepoints);
        Assert.Contains(0x1F352, codepoints);                     // 🍒, one code point, not two surrogates
        Assert.DoesNotContain(codepoints, c => c is >= 0xD800 and <= 0xDFFF);
        Assert.DoesNotContain(codepoints, c => c < 32);           // no tabs or newlines
        Assert.DoesNotContain(0xFEFF, codepoints);                // nor the byte-order mark
        foreach (var ch in Absent) Assert.DoesNotContain((int)ch[0], codepoints);
        Assert.Equal(codepoints.OrderBy(c => c).Distinct(), codepoints);
    }

    [Fact]
    public void ReadsTheLiteralsOfAnAssemblyExactly()
    {
        var strings = CodepointCollector.UserStrings(ThisAssembly).ToList();
        Assert.Contains(LiteralInThisAssembly, strings);
        Assert.Contains("彩虹糖", strings);
    }

    [Fact]
    public void MissingContentFolderLeavesOnlyAsciiAndAssemblyText()
    {
        var codepoints = CodepointCollector.Collect([], Path.Combine(content, "nothing-here"));
        Assert.Equal(Enumerable.Range(32, 95), codepoints);
    }
}
