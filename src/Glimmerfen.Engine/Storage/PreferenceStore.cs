using System.Globalization;
using System.Text.Json;

namespace Glimmerfen.Engine;

/// <summary>
/// The device preference store: int, float and string values by key, persisted to one JSON file.
/// Every change is written at once, atomically (temporary file, then rename), so a crash never
/// leaves a half-written store. A missing key yields the caller's default.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }
    private readonly record struct Entry(Kind Kind, string Text);

    private readonly Dictionary<string, Entry> values = new();
    private readonly object gate = new();
    public string? FilePath { get; }

    /// <summary>Opens the store at <paramref name="filePath"/>; null keeps it in memory only.</summary>
    public PreferenceStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath != null && File.Exists(filePath)) Load(filePath);
    }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var e)) return defaultValue;
            if (e.Kind == Kind.Int && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
            if (e.Kind == Kind.Float && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return (int)f;
            return defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var e) || e.Kind == Kind.String) return defaultValue;
            return float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));
    public void SetString(string key, string? value) => Set(key, new Entry(Kind.String, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (gate) { if (values.Remove(key)) Save(); }
    }

    public void DeleteAll()
    {
        lock (gate) { values.Clear(); Save(); }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == entry) return;
            values[key] = entry;
            Save();
        }
    }

    private void Save()
    {
        if (FilePath == null) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        // The store holds the installation's credential: only its owner may read it.
        var access = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) access.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(tmp, access))
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, e) in values)
            {
                writer.WriteStartObject(key);
                writer.WriteString("type", e.Kind.ToString().ToLowerInvariant());
                writer.WriteString("value", e.Text);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.Flush();
            stream.Flush(true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(tmp, FilePath, overwrite: true);
    }

    private void Load(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var kind = prop.Value.GetProperty("type").GetString() switch
                {
                    "int" => Kind.Int,
                    "float" => Kind.Float,
                    _ => Kind.String,
                };
                values[prop.Name] = new Entry(kind, prop.Value.GetProperty("value").GetString() ?? "");
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // Keep the unreadable file for inspection and start empty rather than crash or overwrite it.
            var aside = path + ".corrupt";
            File.Copy(path, aside, overwrite: true);
            values.Clear();
            Log.Error($"Preference file '{path}' is unreadable ({ex.Message}); kept as '{aside}', starting with defaults.");
        }
    }
}
