#nullable enable
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>Which lessons the player has had: each is shown once, and done or skipped counts the same.</summary>
public static class TutorialProgress
{
    public const string FirstSwap = "first_swap";

    public static string Key(string lesson) => "tutorial_" + lesson;

    public static bool Seen(string lesson) => PlayerPrefs.GetInt(Key(lesson)) != 0;

    public static void MarkSeen(string lesson) => PlayerPrefs.SetInt(Key(lesson), 1);
}
