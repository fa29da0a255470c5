#nullable enable
using System.Collections;

namespace Glimmerfen.Game.Config;

/// <summary>One HTTP GET of a configuration document, as a routine the loader waits on.</summary>
public interface IConfigFetch
{
    /// <summary>Fetches <paramref name="url"/>; when the routine ends, <paramref name="answer"/> holds the body or the error.</summary>
    IEnumerator Fetch(string url, ConfigAnswer answer);
}

/// <summary>What a fetch brought: the body, or why there is none.</summary>
public sealed class ConfigAnswer
{
    public string? error;
    public string? text;
}
