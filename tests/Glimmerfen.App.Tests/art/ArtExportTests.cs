/*
 * Exercises the art export on a real folder and the contact sheet on small hand-made pictures. One
 * test runs the export into a fresh temp folder and reads the result back; the other composes a
 * sheet in memory and samples single pixels. The two share no state.
 */
using Glimmerfen.App.Art;

namespace Glimmerfen.App.Tests.Art;

public class ArtExportTests
{
    [Fact]
    public void ExportWritesEverySpriteAContactSheetAndItsIndex()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmer-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The target's parent does not exist yet either, so this passes only if the export
            // creates the whole path.
            ArtExport.Run(Path.Combine(dir, "nested"));
            var files = Directory.GetFiles(Path.Combine(dir, "nested")).Select(Path.GetFileName).ToHashSet();
            foreach (var name in SpritePainter.Names) Assert.Contains(name + ".png", files);
            Assert.Contains(ArtExport.SheetName, files);
            var index = File.ReadAllLines(Path.Combine(dir, "nested", ArtExport.IndexName));
            Assert.Equal(SpritePainter.Names.Count, index.Length);
            Assert.Contains("background", index.Single(l => l.Contains("background (")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ContactSheetPlacesEachSpriteInItsCellOverAnOpaqueChecker()
    {
        var red = new RgbaImage(10, 10);
        for (int i = 0; i < 100; i++) { red.Pixels[i * 4] = 255; red.Pixels[i * 4 + 3] = 255; }
        var wide = new RgbaImage(40, 10);
        for (int i = 0; i < 400; i++) { wide.Pixels[i * 4 + 2] = 255; wide.Pixels[i * 4 + 3] = 255; }

        var sheet = ContactSheet.Compose([red, wide, red], cell: 20, columns: 2, gap: 4);

        // Each cell takes 20 + 4 pixels and one more gap closes the far side: 2 * 24 + 4 = 52.
        // Three pictures in two columns need two rows, so the height is 52 too, and cells start at
        // 4 and 28.
        Assert.Equal((2 * 24 + 4, 2 * 24 + 4), (sheet.Width, sheet.Height));
        Assert.All(Enumerable.Range(0, sheet.Width * sheet.Height), i => Assert.Equal(255, sheet.Pixels[i * 4 + 3]));
        Assert.Equal((255, 0, 0), Rgb(sheet[4 + 10, 4 + 10]));            // first cell: the red square, scaled up to fill it
        Assert.Equal((0, 0, 255), Rgb(sheet[28 + 10, 4 + 10]));           // second: the wide one, fitted to the width...
        // The 40 by 10 picture shrinks to 20 by 5 in the middle of its cell, so row 1 is bare.
        Assert.NotEqual((0, 0, 255), Rgb(sheet[28 + 10, 4 + 1]));         // ...so the checker shows above it
        Assert.Equal((255, 0, 0), Rgb(sheet[4 + 10, 28 + 10]));           // third wraps to the second row

        static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);
    }
}
