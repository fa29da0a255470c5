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
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        if (!document.RootElement.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.String || key.GetString() is not { } text)
            throw new InvalidDataException($"{path}: no \"key\"");
        return Decode(text, path);
    }

    private static void TryCreate(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var text = JsonSerializer.Serialize(new { key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyLength)) });
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var stream = new FileStream(path, options);
            using var writer = new StreamWriter(stream);
            writer.Write(text);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process created it first; use theirs.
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
