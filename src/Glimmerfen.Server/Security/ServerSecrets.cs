using System.Security.Cryptography;
using System.Text.Json;

namespace Glimmerfen.Server.Security;

/// <summary>
/// The server's master key. Taken from the environment variable GLIMMER_SERVER_KEY (base64, 32 bytes) when
/// set, otherwise from "server-secrets.json" in the data folder, which the first start creates with a random
/// key, readable by its owner only. Several machines sharing one database must share the key: set the
/// variable on each, or copy the file.
/// </summary>
public static class ServerSecrets
{
    public const string EnvironmentVariable = "GLIMMER_SERVER_KEY";
    public const string FileName = "server-secrets.json";
    public const int KeyLength = 32;

    public static byte[] LoadOrCreateKey(string dataFolder)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Decode(fromEnvironment, EnvironmentVariable);

        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
            TryCreate(path);
        return Decode(ReadKeyText(path), path);
    }

    private static string ReadKeyText(string path)
    {
        var damaged = $"{path} is damaged (empty or not the JSON this server writes); restore it from a backup, or remove it only if no database holds data sealed with its key";
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String)
                return key.GetString()!;
        }
        catch (JsonException)
        {
        }
        throw new InvalidDataException(damaged);
    }

    /// <summary>
    /// Writes the key to a file of its own, flushes it to the disk, and only then gives it the secrets
    /// file's name: a crash leaves either no secrets file or a whole one, never an empty one.
    /// </summary>
    private static void TryCreate(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var text = JsonSerializer.Serialize(new { key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyLength)) });
        var temporary = Path.Combine(folder, $".{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(temporary, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process created it first; use theirs.
            }
            DirectorySync.Flush(folder);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static byte[] Decode(string base64, string source)
    {
        byte[] key;
        try
        {
            key = Convert.FromBase64String(base64.Trim());
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"{source}: the key is not base64");
        }
        if (key.Length != KeyLength)
            throw new InvalidDataException($"{source}: the key must be {KeyLength} bytes");
        return key;
    }
}
