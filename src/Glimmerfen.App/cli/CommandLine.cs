using System.Globalization;

namespace Glimmerfen.App.Cli;

/// <summary>Options of the form "--name value" (or bare "--flag") after an optional sub-command.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
    public IReadOnlyList<string> Words { get; }

    private CommandLine(List<string> words) => Words = words;

    public static CommandLine Parse(string[] args)
    {
        var words = new List<string>();
        var line = new CommandLine(words);
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) { words.Add(arg); continue; }
            var name = arg.Substring(2);
            string value = null;
            int eq = name.IndexOf('=');
            if (eq >= 0) { value = name.Substring(eq + 1); name = name.Substring(0, eq); }
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            line.options[name] = value ?? "";
        }
        return line;
    }

    public bool Has(string name) => options.ContainsKey(name);
    public string Get(string name) => options.TryGetValue(name, out var v) ? v : null;
    public IEnumerable<string> OptionNames => options.Keys;

    public int GetInt(string name, int defaultValue)
    {
        var v = Get(name);
        if (v == null) return defaultValue;
        if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new UsageException($"--{name} needs a whole number, got '{v}'");
        if (n is < int.MinValue or > int.MaxValue)
            throw new UsageException($"--{name} {v} is out of range: give a whole number from {int.MinValue} to {int.MaxValue}");
        return (int)n;
    }

    /// <summary>Refuses options the command does not know, so typos do not pass silently.</summary>
    public void AllowOnly(params string[] names)
    {
        foreach (var name in options.Keys)
            if (Array.IndexOf(names, name) < 0) throw new UsageException($"unknown option --{name}");
    }
}

/// <summary>A command line the command cannot run: unknown word or option, a missing or malformed value (exit status 2).</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>A file, folder or level the command was pointed at but cannot use (exit status 1).</summary>
public sealed class InputException(string message) : Exception(message);
