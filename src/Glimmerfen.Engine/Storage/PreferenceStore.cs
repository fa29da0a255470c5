using System.Globalization;
using System.Text.Json;

namespace Glimmerfen.Engine;

/// <summary>
/// The device preference store: int, float and string values by key, persisted to one JSON file.
/// Reads and changes work on memory at once; a background writer puts the newest values on disk
/// shortly after a change, atomically (temporary file, fsync, rename), so a crash never leaves a
/// half-written store. Its owner flushes or disposes it at the end. A missing key yields the caller's default.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private enum Kind { Int, Float, String }
    private readonly record struct Entry(Kind Kind, string Text);

    private readonly Dictionary<string, Entry> values = new();
    private readonly object gate = new();
    private readonly PreferenceFileWriter? writer;
    private long version;
    public string? FilePath { get; }

    /// <summary>Raised on the writer thread each time the file has been written: a handler must not touch game state.</summary>
    public event Action? Written;

    /// <summary>Opens the store at <paramref name="filePath"/>; null keeps it in memory only.</summary>
    public PreferenceStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath == null) return;
        if (File.Exists(filePath)) Load(filePath);
        writer = new PreferenceFileWriter(filePath, Snapshot, () => Written?.Invoke());
    }

    /// <summary>Blocks until every change made before the call is on disk; throws an <see cref="IOException"/> when the write fails.</summary>
    public void Flush() => writer?.Flush();

    /// <summary>Flushes (a failure is in the log) and ends the writer thread; a later change starts it again.</summary>
    public void Dispose()
    {
        if (writer == null) return;
        try { writer.Flush(); }
        catch (IOException) { }
        writer.Stop();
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
        long changed;
        lock (gate)
        {
            if (!values.Remove(key)) return;
            changed = ++version;
        }
        writer?.Changed(changed);
    }

    public void DeleteAll()
    {
        long changed;
        lock (gate)
        {
            values.Clear();
            changed = ++version;
        }
        writer?.Changed(changed);
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        long changed;
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == entry) return;
            values[key] = entry;
            changed = ++version;
        }
        writer?.Changed(changed);
    }

    /// <summary>The values as they are now, for the writer thread: the copy is taken under the lock, the text written outside it.</summary>
    private PreferenceSnapshot Snapshot()
    {
        KeyValuePair<string, Entry>[] copy;
        long at;
        lock (gate)
        {
            copy = [.. values];
            at = version;
        }
        return new PreferenceSnapshot(at, stream => Write(copy, stream));
    }

    private static void Write(KeyValuePair<string, Entry>[] entries, Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        foreach (var (key, e) in entries)
        {
            json.WriteStartObject(key);
            json.WriteString("type", e.Kind.ToString().ToLowerInvariant());
            json.WriteString("value", e.Text);
            json.WriteEndObject();
        }
        json.WriteEndObject();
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
