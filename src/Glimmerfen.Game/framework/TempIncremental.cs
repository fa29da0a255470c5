namespace Glimmerfen.Game.Framework;

/// <summary>A file and the MD5 of its bytes (32 lower-case hex digits).</summary>
public sealed class TempIncremental
{
    public string FullName;
    public string MD5;
}
