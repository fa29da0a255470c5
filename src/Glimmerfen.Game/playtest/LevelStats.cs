using System.Globalization;

namespace Glimmerfen.Game.Playtest;

/// <summary>What the bot's plays of one level add up to.</summary>
public sealed class LevelStats
{
    public int Level { get; }
    public int Plays { get; }
    public int Wins { get; }
    /// <summary>Plays that ended with 1, 2 and 3 stars (index 1 to 3).</summary>
    public IReadOnlyList<int> StarCounts { get; }
    /// <summary>Mean moves or seconds left in won plays (0 without wins).</summary>
    public double MeanLeft { get; }
    public double MeanScore { get; }
    public double Seconds { get; set; }
    /// <summary>Plays in which a routine of the game threw (the runner swallows it and the play goes on off the rules).</summary>
    public int BrokenPlays { get; }
    /// <summary>The first of them in play order (the same whatever the threads); null when there are none.</summary>
    public PlayResult FirstBrokenPlay { get; }

    public LevelStats(int level, IReadOnlyList<PlayResult> plays)
    {
        Level = level;
        Plays = plays.Count;
        var stars = new int[4];
        long left = 0, score = 0;
        foreach (var p in plays)
        {
            if (p.Won) { Wins++; left += p.Left; }
            stars[p.Stars]++;
            score += p.Score;
            if (p.RoutineFailures > 0 && BrokenPlays++ == 0) FirstBrokenPlay = p;
        }
        StarCounts = stars;
        MeanLeft = Wins == 0 ? 0 : (double)left / Wins;
        MeanScore = Plays == 0 ? 0 : (double)score / Plays;
    }

    public double PassRate => Plays == 0 ? 0 : (double)Wins / Plays;
    public double StarShare(int stars) => Plays == 0 ? 0 : (double)StarCounts[stars] / Plays;

    /// <summary>
    /// `K of P plays had a routine fail, such as seed S: routine of 'GameBoard' failed in frame F: Exception: message`,
    /// or null when every play kept to the rules. The seed is a play's own: `glimmer bot --record` replays it.
    /// </summary>
    public string BrokenPlaysNote => FirstBrokenPlay is not { } first ? null : string.Create(CultureInfo.InvariantCulture,
        $"{BrokenPlays} of {Plays} plays had a routine fail, such as seed {first.Seed}: {first.FirstFailure}");

    /// <summary>`level N: pass=0.63 stars=0.10/0.30/0.23 left=4.2 score=23456 plays=P seconds=1.9`</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}: pass={PassRate:0.00} stars={StarShare(1):0.00}/{StarShare(2):0.00}/{StarShare(3):0.00} left={MeanLeft:0.0} score={MeanScore:0} plays={Plays} seconds={Seconds:0.0}");
}
