namespace Glimmerfen.Game.Common;

/// <summary>A level file the game refuses to build a board from: its first problem by field, and how many follow.</summary>
public sealed class LevelFileException : Exception
{
    public string File { get; }
    public IReadOnlyList<(string Field, string Message)> Problems { get; }

    public LevelFileException(string file, IReadOnlyList<(string Field, string Message)> problems)
        : base(Describe(file, problems))
    {
        File = file;
        Problems = problems;
    }

    private static string Describe(string file, IReadOnlyList<(string Field, string Message)> problems)
    {
        var (field, message) = problems[0];
        string more = problems.Count > 1 ? $" (and {problems.Count - 1} more; glimmer levels check lists them all)" : "";
        return $"{file}: {field}: {message}{more}";
    }
}
