namespace Glimmerfen.Lua;

/// <summary>
/// What one script state may use: the time one call from the host may run (checked every
/// <see cref="HookInstructions"/> Lua instructions) and the memory the whole state may hold.
/// </summary>
public sealed record ScriptLimits(TimeSpan CallTime, long MemoryBytes, int HookInstructions = 20_000)
{
    /// <summary>Generous for a lobby, small enough that a runaway script is stopped before the player notices much.</summary>
    public static readonly ScriptLimits Default = new(TimeSpan.FromSeconds(2), 256L * 1024 * 1024);
}
