#nullable enable
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Device.Plugins;

/// <summary>The one log line of a plugin call whose desktop implementation does not do the device's work yet.</summary>
internal static class StandIn
{
    public static void Called(string className, string call, string missing) =>
        Log.Info($"[plugin] {className}.{call}: desktop stand-in, {missing}");
}
