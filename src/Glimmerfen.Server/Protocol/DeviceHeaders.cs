/*
 * Builds the account key from two request headers that must each occur once and pass IsToken. The
 * report code takes the device alone through TryReadDevice and applies IsToken to an id found in
 * the report text, so changing that rule changes both uses.
 */
using System.Diagnostics.CodeAnalysis;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Microsoft.AspNetCore.Http;

namespace Glimmerfen.Server.Protocol;

/// <summary>Reads the account key from the "deviceudid" and "gamePackage" headers.</summary>
public static class DeviceHeaders
{
    public const int MaxLength = 128;

    public static bool TryReadKey(HttpRequest request, out PlayerKey key)
    {
        key = default;
        if (!TryReadDevice(request, out var device))
            return false;
        var package = Single(request, MessageProtocol.PackageHeader);
        if (!IsToken(package))
            return false;
        key = new PlayerKey(device, package);
        return true;
    }

    public static bool TryReadDevice(HttpRequest request, [NotNullWhen(true)] out string? device)
    {
        device = Single(request, MessageProtocol.DeviceHeader);
        return IsToken(device);
    }

    /// <summary>
    /// A header sent twice gives null just as a missing one does, and IsToken refuses null, so a
    /// request cannot name two devices.
    /// </summary>
    private static string? Single(HttpRequest request, string name) =>
        request.Headers.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;

    // Visible ASCII only: device ids are a UUID and a number, packages dotted names.
    public static bool IsToken([NotNullWhen(true)] string? value) =>
        value is { Length: > 0 and <= MaxLength } && value.All(c => c > ' ' && c < '\u007f');
}
