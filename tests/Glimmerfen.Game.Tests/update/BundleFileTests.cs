/*
 * Checks reading bundle files: a corpus of good and bad files, a round trip through
 * BundleFile.Write, and the size limit. Files are opened through AssetBundle.LoadFromFile, which
 * answers a refused file with null and a log line instead of an exception. LogCapture is therefore
 * created before loading, and its entries are counted afterwards.
 */
#nullable enable
using Glimmerfen.Engine.Assets;
using Glimmerfen.Game.Tests.Framework;

namespace Glimmerfen.Game.Tests.Update;

[Collection(SharedStateGroup.Name)]
public sealed class BundleFileTests
{
    /// <summary>Small bundles written by hand: "ok-" ones read completely, "bad-" ones must be refused (see the fuzz run for many more).</summary>
    public static readonly string Corpus = Path.Combine(Support.Repository.Root, "tests", "Glimmerfen.Game.Tests", "update", "corpus");

    public static TheoryData<string> CorpusFiles => new(Directory.GetFiles(Corpus, "*.bundle").Select(Path.GetFileName).Order()!);

    [Theory]
    [MemberData(nameof(CorpusFiles))]
    public void EveryCorpusBundleReadsWhollyOrIsRefusedWithOneLineNamingTheFile(string name)
    {
        var file = Path.Combine(Corpus, name);
        // Filtering on the full path means that a line counts only if it names the file.
        using var log = new LogCapture(file);

        var bundle = AssetBundle.LoadFromFile(file);
        // ToList makes the loads happen here, before the log is checked. A bundle refused on
        // opening leaves assets null.
        var assets = bundle?.GetAllAssetNames().Select(asset => bundle.LoadAsset(asset, null)).ToList();

        if (name.StartsWith("ok-", StringComparison.Ordinal))
        {
            Assert.NotNull(bundle);
            Assert.All(assets!, Assert.NotNull);
            Assert.Empty(log.Entries);
        }
        else
        {
            // A bad file may be refused on opening or only when one of its assets is loaded; both
            // count, with one log line in total.
            Assert.True(bundle == null || assets!.Any(a => a == null), name + " was not refused");
            Assert.Single(log.Entries);
        }
    }

    [Fact]
    public void WrittenAssetsComeBackAsTheirKindsAndNamesAreFoundWhateverTheirCase()
    {
        // Two pixels by one at four bytes each, the eight bytes that ImagePayload(2, 1, …) is
        // given.
        byte[] pixels = [1, 2, 3, 4, 5, 6, 7, 8];
        var bytes = BundleFile.Write([
            new BundleEntry("Background", BundleAssetKind.Image, BundleFile.ImagePayload(2, 1, pixels)),
            new BundleEntry("click", BundleAssetKind.Sound, [9, 9]),
            new BundleEntry("face", BundleAssetKind.Font, [7]),
            new BundleEntry("文本", BundleAssetKind.Text, "甜蜜"u8.ToArray()),
        ]);
        using var temp = new TempFolder();
        File.WriteAllBytes(temp.Sub("b"), bytes);
        var bundle = AssetBundle.LoadFromFile(temp.Sub("b"))!;

        // Asked for in lower case; the texture still carries the name as it was written.
        var texture = bundle.LoadAsset<Texture2D>("background")!;
        Assert.Equal((2, 1), (texture.width, texture.height));
        Assert.Equal(pixels, texture.pixels);
        Assert.Equal("Background", texture.name);
        var sprite = bundle.LoadAsset<Sprite>("Background")!;
        Assert.Equal((0f, 0f, 2f, 1f), (sprite.rect.x, sprite.rect.y, sprite.rect.width, sprite.rect.height));
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.pivot);
        Assert.Equal([9, 9], bundle.LoadAsset<AudioClip>("click")!.data);
        Assert.Equal([7], bundle.LoadAsset<FontAsset>("face")!.data);
        Assert.Equal("甜蜜", bundle.LoadAsset<TextAsset>("文本")!.Text);
        // An asset of another kind gives null, just as a missing name does.
        Assert.Null(bundle.LoadAsset<AudioClip>("Background"));
        Assert.Null(bundle.LoadAsset<TextAsset>("missing"));
        // Unload(false) closes the bundle to further loads but leaves what was already loaded
        // alive, so the texture is not released.
        bundle.Unload(false);
        Assert.Null(bundle.LoadAsset<TextAsset>("文本"));
        Assert.False(texture.released);
    }

    [Fact]
    public void AFileOverTheSizeLimitIsRefusedBeforeItIsRead()
    {
        using var temp = new TempFolder();
        // SetLength makes the file one byte too long without writing any content, and the inner
        // block closes it before it is loaded.
        using (var stream = File.Create(temp.Sub("big"))) stream.SetLength(BundleFile.MaxFileBytes + 1);
        using var log = new LogCapture("over the limit");

        Assert.Null(AssetBundle.LoadFromFile(temp.Sub("big")));
        Assert.Single(log.Entries);
    }
}
