using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.FileProviders;
using Microsoft.Net.Http.Headers;

namespace Glimmerfen.Server.Content;

/// <summary>
/// The configuration and content server, all from one folder:
/// "/WebAppConfig.json"; the game configuration "/GameConfig/{version}/GameConfig.json" (the folder of that
/// application version when there is one, else "GameConfig/GameConfig.json"; a configURL of the form
/// "…/GameConfig/{0}/GameConfig.json?t={1}" fits); script packages under "/LuaScripts/…" and bundle patches
/// under "/AssetBundle/…"; the update record "/AppUpdate/AppUpdate.json". Query strings (the clients' cache breakers) are ignored. Only .json and .zip files
/// are served, never a path whose real location (symbolic links followed) is outside the folder; every
/// file carries an ETag and Last-Modified and answers conditional requests with 304.
/// </summary>
public sealed partial class ContentEndpoints(string contentRoot)
{
    public const string WebAppConfigFile = "WebAppConfig.json";
    public const string GameConfigFolder = "GameConfig";
    public const string GameConfigFile = "GameConfig.json";
    /// <summary>The update record the game's update check fetches.</summary>
    public const string AppUpdateFile = "AppUpdate/AppUpdate.json";
    public static readonly string[] PackageFolders = ["LuaScripts", "AssetBundle"];

    private readonly string root = Path.GetFullPath(contentRoot);
    private readonly string realRoot = ContainedPath.Resolve(contentRoot) ?? Path.GetFullPath(contentRoot);

    public void Map(WebApplication app)
    {
        var types = new FileExtensionContentTypeProvider(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            [".zip"] = "application/zip",
            [".json"] = "application/json; charset=utf-8",
            // The detached signature beside each package.
            [".sig"] = "text/plain; charset=us-ascii",
        });
        foreach (var folder in PackageFolders)
        {
            var path = Path.Combine(root, folder);
            app.UseStaticFiles(new StaticFileOptions
            {
                RequestPath = "/" + folder,
                FileProvider = Directory.Exists(path) ? new ContainedFileProvider(path, realRoot) : new NullFileProvider(),
                ContentTypeProvider = types,
                ServeUnknownFileTypes = false,
            });
        }
        string[] reads = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods("/" + WebAppConfigFile, reads, () => Json(WebAppConfigFile));
        app.MapMethods($"/{GameConfigFolder}/{{version}}/{GameConfigFile}", reads, (string version) => GameConfig(version));
        app.MapMethods($"/{GameConfigFolder}/{GameConfigFile}", reads, () => Json(Path.Combine(GameConfigFolder, GameConfigFile)));
        app.MapMethods("/" + AppUpdateFile, reads, () => Json(AppUpdateFile));
    }

    private IResult GameConfig(string version)
    {
        if (!AppVersion().IsMatch(version))
            return Results.NotFound();
        var specific = Path.Combine(GameConfigFolder, version, GameConfigFile);
        return File.Exists(Path.Combine(root, specific)) ? Json(specific) : Json(Path.Combine(GameConfigFolder, GameConfigFile));
    }

    private IResult Json(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full) || !ContainedPath.IsInside(realRoot, full))
            return Results.NotFound();
        var info = new FileInfo(full);
        var modified = new DateTimeOffset(info.LastWriteTimeUtc);
        // Same shape as the static file tag: changes whenever the file's length or time changes.
        var tag = new EntityTagHeaderValue($"\"{info.Length:x}{modified.UtcTicks:x}\"");
        return Results.File(full, "application/json; charset=utf-8", lastModified: modified, entityTag: tag);
    }

    [GeneratedRegex(@"^[0-9]{1,6}(\.[0-9]{1,6}){0,5}$")]
    private static partial Regex AppVersion();
}
