namespace Glimmerfen.Server.Reports;

/// <summary>Limits of the report endpoints and their storage. Bound from the "Reports" settings section.</summary>
public sealed class ReportLimits
{
    /// <summary>Largest body accepted; it must leave room for the long framing, which starts near 32 KiB.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Reports one device may post per minute; more are refused until the minute is over.</summary>
    public int PerDevicePerMinute { get; set; } = 30;

    /// <summary>
    /// Reports one source address may post per minute, whatever devices it names: the device is the
    /// sender's word, the address is not.
    /// </summary>
    public int PerAddressPerMinute { get; set; } = 120;

    /// <summary>Reports kept at most; the oldest are removed first.</summary>
    public long MaxStoredRows { get; set; } = 200_000;

    /// <summary>Bytes of report text kept at most; the oldest are removed first.</summary>
    public long MaxStoredBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>Reports waiting for the report writer; more are refused with 503 until it catches up.</summary>
    public int MaxQueued { get; set; } = 2_000;

    public void Validate()
    {
        if (MaxBodyBytes < 1 || PerDevicePerMinute < 1 || PerAddressPerMinute < 1 || MaxStoredRows < 1 || MaxStoredBytes < 1 || MaxQueued < 1)
            throw new ArgumentException("Reports:* limits must be positive");
    }
}

public static class ReportKind
{
    public const string Error = "error";
    public const string Event = "event";
}
