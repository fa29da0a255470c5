#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Update;

/// <summary>The files of a downloaded package and its detached signature, shared by the script and the bundle updates.</summary>
internal static class SignedPackageFiles
{
    /// <summary>Fetches the signature lying beside <paramref name="packageUrl"/> on the server into the file beside <paramref name="package"/> (deleting a stale one when there is none), then <paramref name="then"/>.</summary>
    public static void FetchSignature(string packageUrl, string package, Action then)
    {
        var signature = PackageSignature.SignatureFileOf(package);
        CommonUtils.LoadUrl(LuaUpdateManager.SignatureUrlOf(packageUrl), request =>
        {
            try
            {
                if (request.error == null && request.bytes is { } bytes) File.WriteAllBytes(signature, bytes);
                else File.Delete(signature);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{signature}: cannot write the signature ({ex.Message})");
            }
            then();
        });
    }

    /// <summary>Deletes the package and its signature; a file that cannot go is one warning.</summary>
    public static void Delete(string package)
    {
        try
        {
            File.Delete(package);
            File.Delete(PackageSignature.SignatureFileOf(package));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{package}: cannot delete ({ex.Message})");
        }
    }
}
