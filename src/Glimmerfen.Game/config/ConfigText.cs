#nullable enable
using System.Text.Json;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Config;

/// <summary>
/// Reads the configuration documents with the plain-field rules of <see cref="ConfigJson"/> (exact names, absent keys
/// keep their defaults, unknown keys ignored, a value of the wrong type refused), within a size limit, and says which
/// document and field is wrong.
/// </summary>
public static class ConfigText
{
    /// <summary>Longest document read; a larger one is refused before parsing.</summary>
    public const int MaxLength = 1 << 20;

    /// <summary>The game configuration as a group with at least one variant; throws <see cref="ConfigException"/> naming what is wrong.</summary>
    public static GameConfigGroup<T> ReadGroup<T>(string text, string source) where T : DefaultGameConfig
    {
        var group = Read<GameConfigGroup<T>>(text, source);
        if (group.configs is not { Count: > 0 } variants)
            throw new ConfigException($"{source}: configs: the configuration holds no variant");
        int missing = variants.IndexOf(null!);
        if (missing >= 0) throw new ConfigException($"{source}: configs[{missing}]: null is not a variant");
        return group;
    }

    /// <summary>The record in <paramref name="json"/>; throws <see cref="ConfigException"/> saying which field or value is wrong.</summary>
    public static T Read<T>(string json, string source) where T : class
    {
        if (json.Length > MaxLength)
            throw new ConfigException($"{source}: the text is {json.Length} characters long, more than the {MaxLength} allowed");
        try
        {
            return ConfigJson.Read<T>(json);
        }
        catch (JsonException ex)
        {
            // The reader's message names the field (its path) and what it found there.
            throw new ConfigException($"{source}: {ex.Message}", ex);
        }
    }
}

/// <summary>A configuration document that cannot be used, with the document and field it names.</summary>
public sealed class ConfigException : Exception
{
    public ConfigException() { }

    public ConfigException(string message) : base(message) { }

    public ConfigException(string message, Exception inner) : base(message, inner) { }
}
