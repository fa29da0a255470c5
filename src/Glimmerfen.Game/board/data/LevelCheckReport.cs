namespace Glimmerfen.Game.Common;

/// <summary>The outcome of checking a folder of level files.</summary>
public sealed class LevelCheckReport
{
    public IReadOnlyList<LevelProblem> Problems { get; }
    /// <summary>Level files checked (files named N.json).</summary>
    public int LevelCount { get; }

    public LevelCheckReport(IReadOnlyList<LevelProblem> problems, int levelCount)
    {
        Problems = problems;
        LevelCount = levelCount;
    }

    public string Summary =>
        $"{LevelCount} {(LevelCount == 1 ? "level" : "levels")} checked, {Problems.Count} {(Problems.Count == 1 ? "problem" : "problems")}";

    /// <summary>One line per problem, then the summary.</summary>
    public IEnumerable<string> Lines() => Problems.Select(p => p.ToString()).Append(Summary);

    public override string ToString() => string.Join(Environment.NewLine, Lines());
}
