namespace Glimmerfen.Game.Common;

/// <summary>One problem of a level file: the file ("Levels/7.json"), the field ("tiles[12].type") and what is wrong.</summary>
public sealed record LevelProblem(string File, string Field, string Message)
{
    public override string ToString() => $"{File}: {Field}: {Message}";
}
