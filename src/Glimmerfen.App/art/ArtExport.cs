using System.Diagnostics;

namespace Glimmerfen.App.Art;

/// <summary>
/// Writes every sprite as a PNG, plus a contact sheet and its index, into a folder, and the level map's
/// layout (the source of content/Map/segments.json) beside them.
/// </summary>
public static class ArtExport
{
    public const string SheetName = "_contact_sheet.png";
    public const string IndexName = "_contact_sheet.txt";
    public const string LayoutName = "segments.json";

    public static void Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var clock = Stopwatch.StartNew();
        var sprites = SpritePainter.PaintAll();
        var painted = clock.Elapsed;
        Parallel.ForEach(sprites, pair => PngWriter.Write(pair.Value, Path.Combine(outDir, pair.Key + ".png")));

        var names = SpritePainter.Names;
        PngWriter.Write(ContactSheet.Compose(names.Select(n => sprites[n]).ToArray()), Path.Combine(outDir, SheetName));
        const int columns = 8;
        File.WriteAllLines(Path.Combine(outDir, IndexName),
            names.Select((n, i) => $"row {i / columns + 1}, column {i % columns + 1}: {n} ({sprites[n].Width}×{sprites[n].Height})"));
        File.WriteAllText(Path.Combine(outDir, LayoutName), MapLayout.ToJson());
        Console.WriteLine($"painted {names.Count} sprites in {painted.TotalMilliseconds:F0} ms; wrote them to {Path.GetFullPath(outDir)}");
    }
}
