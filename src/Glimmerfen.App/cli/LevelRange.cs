/*
 * Turns the text of --level into an ascending list of level numbers with `Parse`, and lets
 * `CheckExist` compare that list with the levels a folder holds. Both refuse bad input with a
 * one-line message.
 */
using System.Globalization;
using Glimmerfen.Game.Common;

namespace Glimmerfen.App.Cli;

/// <summary>A level number or a range "A-B" of levels, as --level takes it.</summary>
public static class LevelRange
{
    public static IReadOnlyList<int> Parse(string text)
    {
        if (string.IsNullOrEmpty(text)) throw new UsageException("--level needs a level number N or a range A-B");
        var parts = text.Split('-');
        // `NumberStyles.None` allows digits only, so spaces and signs fail; "-5" splits into an
        // empty part and "5" and is refused. Numbers too large for an int fail here too, so the
        // parsing below cannot throw.
        if (parts.Length > 2 || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            throw new UsageException($"--level needs a level number N or a range A-B, got '{text}'");
        int first = int.Parse(parts[0], CultureInfo.InvariantCulture);
        int last = parts.Length == 2 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : first;
        if (first < 1 || last < first) throw new UsageException($"--level {text}: levels run from 1 and the range must not go backward");
        // Both ends count: "3-5" gives 5 - 3 + 1 = 3 levels, and "7" gives one.
        return Enumerable.Range(first, last - first + 1).ToList();
    }

    /// <summary>Refuses a range reaching past the folder's last level before any play starts.</summary>
    public static void CheckExist(IReadOnlyList<int> levels, string folder)
    {
        int count = LevelChecker.CountLevels(folder);
        if (count == 0) throw new InputException($"--level: {folder} holds no level files");
        // Looking at the last entry is enough because `Parse` returns ascending levels; the list
        // must not be empty.
        if (levels[^1] > count)
        {
            string asked = levels.Count == 1 ? $"level {levels[0]} does not exist" : $"levels {levels[0]}-{levels[^1]} reach past the last level";
            throw new InputException($"--level: {asked}; levels are 1–{count}");
        }
    }
}
