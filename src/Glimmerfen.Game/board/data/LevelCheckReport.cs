#nullable enable
namespace Glimmerfen.Game.Common;

/// <summary>The outcome of checking a folder of level files.</summary>
public sealed class LevelCheckReport
{
    public IReadOnlyList<LevelProblem> Problems { get; }
    /// <summary>What a level plays with but looks broken at rest; listed, never counted as problems.</summary>
    public IReadOnlyList<LevelProblem> Warnings { get; }
    /// <summary>Level files checked (files named N.json).</summary>
    public int LevelCount { get; }

    public LevelCheckReport(IReadOnlyList<LevelProblem> problems, int levelCount, IReadOnlyList<LevelProblem>? warnings = null)
    {
        Problems = problems;
        LevelCount = levelCount;
        Warnings = warnings ?? [];
    }

    public string Summary =>
        $"{LevelCount} {(LevelCount == 1 ? "level" : "levels")} checked, {Problems.Count} {(Problems.Count == 1 ? "problem" : "problems")}";

    /// <summary>One line per problem, one per warning, then the summary.</summary>
    public IEnumerable<string> Lines() => Problems.Concat(Warnings).Select(p => p.ToString()).Append(Summary);

    public override string ToString() => string.Join(Environment.NewLine, Lines());
}
