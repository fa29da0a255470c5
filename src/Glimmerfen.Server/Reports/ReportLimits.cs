namespace Glimmerfen.Server.Reports;

/// <summary>Limits of the report endpoints. Bound from the "Reports" settings section.</summary>
public sealed class ReportLimits
{
    /// <summary>Largest body accepted; it must leave room for the long framing, which starts near 32 KiB.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Reports one device may post per minute; more are refused until the minute is over.</summary>
    public int PerDevicePerMinute { get; set; } = 30;
}

public static class ReportKind
{
    public const string Error = "error";
    public const string Event = "event";
}
