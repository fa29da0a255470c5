using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Glimmerfen.App.Text;

/// <summary>
/// Gathers every character the game can show, so the font atlas holds a glyph for each: printable ASCII,
/// the string literals compiled into the game's assemblies (their #US heap) and the text files of the
/// content folder. Needs no window.
/// </summary>
public static class CodepointCollector
{
    /// <summary>The assemblies whose literals the game displays.</summary>
    public static readonly IReadOnlyList<string> GameAssemblies = ["glimmer.dll", "Glimmerfen.Game.dll", "Glimmerfen.Engine.dll"];

    private const long MaxTextFileBytes = 4 << 20;
    private static readonly HashSet<string> BinaryExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".wav", ".ogg", ".mp3", ".flac", ".png", ".jpg", ".jpeg", ".gif", ".bmp", ".ttf", ".ttc", ".otf", ".pb", ".bin", ".dll", ".so", ".zip",
    };

    /// <summary>The set for the installed game: assemblies and content beside the executable.</summary>
    public static int[] ForGame()
    {
        var dir = AppContext.BaseDirectory;
        var set = Collect(GameAssemblies.Select(a => Path.Combine(dir, a)).Where(File.Exists), Path.Combine(dir, "content"));
        // A downloaded script package may show texts the packaged one lacks.
        var downloaded = Game.Framework.Constant.PersistentDataPath + Game.Script.LuaManager.ScriptFolder;
        var bundles = Game.Framework.Constant.BundlePath + "resource";
        if (!Directory.Exists(downloaded) && !Directory.Exists(bundles)) return set;
        var more = new HashSet<int>(set);
        if (Directory.Exists(downloaded))
            foreach (var text in TextFiles(downloaded)) Add(more, text);
        // So do the texts and views of installed bundles (a patch's new characters show from the start after it).
        if (Directory.Exists(bundles))
            foreach (var text in BundleTexts(bundles)) Add(more, text);
        var result = more.ToArray();
        Array.Sort(result);
        return result;
    }

    /// <summary>Sorted, distinct code points: ASCII 32..126 plus every character found.</summary>
    public static int[] Collect(IEnumerable<string> assemblyPaths, string contentDirectory)
    {
        var set = new HashSet<int>();
        for (int c = 32; c <= 126; c++) set.Add(c);
        foreach (var path in assemblyPaths)
            foreach (var s in UserStrings(path)) Add(set, s);
        if (contentDirectory != null && Directory.Exists(contentDirectory))
            foreach (var text in TextFiles(contentDirectory)) Add(set, text);
        var result = set.ToArray();
        Array.Sort(result);
        return result;
    }

    /// <summary>Every string literal of an assembly, read from its user-string heap.</summary>
    public static IEnumerable<string> UserStrings(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata) return [];
        var reader = pe.GetMetadataReader();
        var strings = new List<string>();
        int size = reader.GetHeapSize(HeapIndex.UserString);
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < size)
        {
            strings.Add(reader.GetUserString(handle));
            handle = reader.GetNextHandle(handle);
        }
        return strings;
    }

    /// <summary>The text and view assets of every readable bundle file in a folder; damaged bundles are skipped.</summary>
    public static IEnumerable<string> BundleTexts(string directory)
    {
        foreach (var file in Directory.EnumerateFiles(directory))
        {
            var texts = new List<string>();
            try
            {
                var bundle = Engine.Assets.BundleFile.ReadFile(file);
                foreach (var entry in bundle.Entries)
                    if (entry.Kind is Engine.Assets.BundleAssetKind.Text or Engine.Assets.BundleAssetKind.View)
                        texts.Add(System.Text.Encoding.UTF8.GetString(bundle.ReadEntry(entry)));
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var text in texts) yield return text;
        }
    }

    /// <summary>The contents of every UTF-8 text file under a folder; binary files are skipped.</summary>
    public static IEnumerable<string> TextFiles(string directory)
    {
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
        {
            if (BinaryExtensions.Contains(Path.GetExtension(file))) continue;
            var info = new FileInfo(file);
            if (info.Length > MaxTextFileBytes) continue;
            var bytes = File.ReadAllBytes(file);
            // The script package is stored scrambled; its texts count as they read once unscrambled.
            if (IsScript(file)) bytes = Game.Script.LuaEncryption.Conversion(bytes);
            if (Array.IndexOf(bytes, (byte)0) >= 0) continue;
            string text;
            try { text = strict.GetString(bytes); }
            catch (DecoderFallbackException) { continue; }
            yield return text;
        }
    }

    private static bool IsScript(string file) =>
        (file.EndsWith(".lua", StringComparison.Ordinal) || file.EndsWith(".proto", StringComparison.Ordinal))
        && Path.GetFileName(Path.GetDirectoryName(file)) == "LuaScripts";

    /// <summary>Adds the drawable characters of a text: no control characters, whole surrogate pairs.</summary>
    public static void Add(ISet<int> set, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int v = rune.Value;
            if (v < 32 || (v >= 0x7F && v < 0xA0) || v == 0xFEFF) continue;
            set.Add(v);
        }
    }
}
