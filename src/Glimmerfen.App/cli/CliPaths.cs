namespace Glimmerfen.App.Cli;

/// <summary>
/// Checks the files and folders an option names before a command starts working, so a bad path is one
/// line naming the option and the path instead of an exception halfway through.
/// </summary>
public static class CliPaths
{
    /// <summary>A folder that exists and can be listed.</summary>
    public static string ReadableFolder(string option, string dir)
    {
        if (File.Exists(dir)) throw new InputException($"--{option}: '{dir}' is a file, not a folder");
        if (!Directory.Exists(dir)) throw new InputException($"--{option}: folder '{dir}' does not exist");
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(dir).GetEnumerator();
            entries.MoveNext();
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new InputException($"--{option}: folder '{dir}' cannot be read ({Reason(e)})");
        }
        return dir;
    }

    /// <summary>A file that exists and can be read; <paramref name="what"/> names it in the message.</summary>
    public static string ReadableFile(string what, string file)
    {
        if (Directory.Exists(file)) throw new InputException($"{what}: '{file}' is a folder, not a file");
        if (!File.Exists(file)) throw new InputException($"{what}: file '{file}' does not exist");
        try
        {
            using var _ = File.OpenRead(file);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new InputException($"{what}: file '{file}' cannot be read ({Reason(e)})");
        }
        return file;
    }

    /// <summary>A folder to write into: made when missing, and proven writable.</summary>
    public static string WritableFolder(string option, string dir)
    {
        if (File.Exists(dir)) throw new InputException($"--{option}: '{dir}' is a file, not a folder");
        try
        {
            Directory.CreateDirectory(dir);
            Probe(dir);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new InputException($"--{option}: cannot write into folder '{dir}' ({Reason(e)})");
        }
        return dir;
    }

    /// <summary>A file to write: not a folder, in a folder that exists and is writable.</summary>
    public static string WritableFile(string option, string file)
    {
        if (Directory.Exists(file)) throw new InputException($"--{option}: '{file}' is a folder, not a file");
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!Directory.Exists(folder)) throw new InputException($"--{option}: cannot write '{file}': folder '{folder}' does not exist");
        try
        {
            Probe(folder);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new InputException($"--{option}: cannot write '{file}' into folder '{folder}' ({Reason(e)})");
        }
        return file;
    }

    /// <summary>An existing file must be readable; a missing one is fine (it is made on first write).</summary>
    public static string ReadableOrNewFile(string option, string file)
    {
        WritableFile(option, file);
        if (!File.Exists(file)) return file;
        try
        {
            using var _ = File.OpenRead(file);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new InputException($"--{option}: file '{file}' cannot be read ({Reason(e)})");
        }
        return file;
    }

    /// <summary>Creates and at once deletes an empty file, which fails as writing there would.</summary>
    private static void Probe(string folder)
    {
        using var _ = new FileStream(Path.Combine(folder, $".glimmer-probe-{Guid.NewGuid():N}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
    }

    /// <summary>Puts the last changes of the store an option names on disk: a failed write is one line and a non-zero exit, never a silent loss.</summary>
    public static void Flush(string option, Glimmerfen.Engine.PreferenceStore store)
    {
        try
        {
            store.Flush();
        }
        catch (IOException e)
        {
            // The writer's own message names the file it failed on (the temporary one, as often as not).
            throw new InputException($"--{option}: '{store.FilePath}' could not be written ({(e.InnerException ?? e).Message.TrimEnd('.')})");
        }
    }

    /// <summary>Why the file system said no, without the exception's own paths (the message names them already).</summary>
    public static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException => "the file system does not allow files there",
        _ => e.Message.TrimEnd('.'),
    };
}
