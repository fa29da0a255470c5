/*
 * Splits a command line into plain words and named options, and remembers which options the
 * command asked about. Parse fills both stores; a command then reads its options through Get, Flag
 * or Int, and each read marks the name as consumed. RejectUnknown relies on those marks, so it
 * must come after the last read.
 */
namespace Glimmerfen.Server.Cli;

/// <summary>Words and "--name value" options of a command line; "--flag" alone is a flag.</summary>
internal sealed class CommandArgs
{
    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
    private readonly HashSet<string> consumed = new(StringComparer.Ordinal);

    private CommandArgs(List<string> words) => Words = words;

    public IReadOnlyList<string> Words { get; }

    /// <summary>
    /// A name not listed in flags takes the next argument as its value, whatever that looks like.
    /// Only the first '=' splits, so "--db=a=b" stores "a=b" under "db". A repeated option keeps
    /// its last value.
    /// </summary>
    public static CommandArgs Parse(IReadOnlyList<string> args, params string[] flags)
    {
        var words = new List<string>();
        var parsed = new CommandArgs(words);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                words.Add(arg);
                continue;
            }
            var eq = arg.IndexOf('=');
            if (eq > 0)
                parsed.options[arg[2..eq]] = arg[(eq + 1)..];
            else if (flags.Contains(arg[2..]))
                parsed.options[arg[2..]] = "true";
            else if (i + 1 < args.Count)
                parsed.options[arg[2..]] = args[++i];
            else
                throw new ArgumentException($"{arg} needs a value");
        }
        return parsed;
    }

    /// <summary>
    /// Marks the name even when the option is absent, and then returns null.
    /// </summary>
    public string? Get(string name)
    {
        consumed.Add(name);
        return options.GetValueOrDefault(name);
    }

    public bool Flag(string name) => Get(name) == "true";

    public int Int(string name, int fallback)
    {
        var text = Get(name);
        if (text is null)
            return fallback;
        return int.TryParse(text, out var value) && value > 0 ? value : throw new ArgumentException($"--{name} needs a positive whole number");
    }

    /// <summary>Fails on options that no one asked for, so a typo never passes silently.</summary>
    public void RejectUnknown()
    {
        var unknown = options.Keys.Where(k => !consumed.Contains(k)).ToList();
        if (unknown.Count > 0)
            throw new ArgumentException("unknown option --" + string.Join(", --", unknown));
    }
}
