#nullable enable
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Config;

/// <summary>
/// Addresses of the configuration: absolute ones as written, relative ones ("GameConfig/{0}/GameConfig.json?t={1}",
/// a server group's "/") against the configuration server of this run, so a build can name the server it was
/// started with (the desktop's own server listens on a free port).
/// </summary>
public static class ConfigAddress
{
    /// <summary>The configuration server of this run, ending in "/"; null before start-up knows it.</summary>
    public static string? ServerBase
    {
        get
        {
            var web = Constant.AppConfigJsonWebPath;
            int cut = web?.LastIndexOf('/') ?? -1;
            return cut < 0 ? null : web![..(cut + 1)];
        }
    }

    /// <summary><paramref name="url"/> made absolute; "" for an empty one, or a relative one while no server is known.</summary>
    public static string Resolve(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return url;
        return ServerBase is { } server ? server + url.TrimStart('/') : "";
    }
}
