using System.Text;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// File replacement that never leaves a half-written file: the data goes to a temporary file in the
/// same folder, is flushed to disk and then renamed over the target in one step.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static void WriteAllText(string path, string contents) =>
        Replace(path, stream =>
        {
            var bytes = Utf8NoBom.GetBytes(contents ?? "");
            stream.Write(bytes, 0, bytes.Length);
        });

    public static void WriteAllBytes(string path, byte[] bytes) =>
        Replace(path, stream => stream.Write(bytes, 0, bytes.Length));

    /// <summary>Copies <paramref name="source"/> over <paramref name="target"/>.</summary>
    public static void Copy(string source, string target)
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        Replace(target, input.CopyTo);
    }

    private static void Replace(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
