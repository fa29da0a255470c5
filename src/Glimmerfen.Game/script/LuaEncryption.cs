using System.Reflection;

namespace Glimmerfen.Game.Script;

/// <summary>
/// The scrambling of script files: byte i XOR the low 8 bits of key character i mod the key length. The same
/// routine scrambles and unscrambles. The key is the build setting ScriptPackageKey, which the packing step of the
/// build (build/ScriptPackage.targets) uses too.
/// </summary>
public sealed class LuaEncryption
{
    /// <summary>Holds only the tooling's output folder; the routine itself is static.</summary>
    public static LuaEncryption Instance { get; } = new();

    /// <summary>The key, read from the assembly's build metadata.</summary>
    public static readonly string keystore = typeof(LuaEncryption).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "ScriptPackageKey")?.Value ?? throw new InvalidOperationException("the build set no ScriptPackageKey");

    public static readonly char[] keystores = keystore.ToCharArray();

    /// <summary>Where the content tooling writes the scrambled flat folder: project folder + "/TempLuaScripts/Encryption/LuaScripts".</summary>
    public string outputPath = Path.Combine(Directory.GetCurrentDirectory(), "TempLuaScripts", "Encryption", "LuaScripts");

    /// <summary>Scrambles or unscrambles; the output has the input's length.</summary>
    public static byte[] Conversion(byte[] form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var output = new byte[form.Length];
        for (int i = 0; i < form.Length; i++) output[i] = (byte)(form[i] ^ (byte)keystores[i % keystores.Length]);
        return output;
    }

    /// <summary>Reads a scrambled file and returns its plain bytes.</summary>
    public static byte[] Decrypt(string fullPath) => Conversion(File.ReadAllBytes(fullPath));

    /// <summary>
    /// Content tooling: writes every ".lua" and ".proto" file under <paramref name="sourceFolder"/> (sub-folders
    /// included) scrambled into <see cref="outputPath"/>, all in one flat folder.
    /// </summary>
    public void Encryption(string sourceFolder)
    {
        Directory.CreateDirectory(outputPath);
        foreach (var file in Directory.EnumerateFiles(sourceFolder, "*", SearchOption.AllDirectories))
        {
            if (!file.EndsWith(".lua", StringComparison.Ordinal) && !file.EndsWith(".proto", StringComparison.Ordinal)) continue;
            File.WriteAllBytes(Path.Combine(outputPath, Path.GetFileName(file)), Conversion(File.ReadAllBytes(file)));
        }
    }
}
