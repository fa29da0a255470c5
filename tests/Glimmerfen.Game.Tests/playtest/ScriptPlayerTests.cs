using Glimmerfen.Game.Playtest;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Playtest;

/// <summary>What a scripted step reports is what the board did with it, and no step stops the script.</summary>
public class ScriptPlayerTests : GameTest
{
    private static string Outcome(string line) => line.Split(' ')[1];

    // Level 101, seed 1: an unbreakable block at (4, 7), holes at (0, 6) and (1, 6); level 104: a cherry at (5, 1).
    [Theory]
    [InlineData(101, "lollipop@4,7")]
    [InlineData(101, "colorbomb@4,7")]
    [InlineData(101, "bomb@4,7")]
    [InlineData(101, "switch@2,6>1,6")]
    [InlineData(101, "switch@3,3>3,3")]
    [InlineData(104, "lollipop@5,1")]
    public void BoosterTheBoardKeepsArmedIsReportedArmedAndTheScriptGoesOn(int level, string step)
    {
        var game = ScriptPlayer.Start(level, 1, boosters: 1);
        var armed = ScriptPlayer.Play(game, MoveScript.Parse(step).Single());
        Assert.Equal("armed", Outcome(armed));
        Assert.EndsWith("boosters=1,1,1,1", armed);
        Assert.False(game.GameScene.boosterMode);
        var next = ScriptPlayer.Play(game, MoveScript.Parse("bomb@3,3").Single());
        Assert.Equal("used", Outcome(next));
    }

    [Fact]
    public void StepsAfterTheLevelEndedAreIgnored()
    {
        // Level 9 counts seconds: after 200 of them it is over and its end popup is open.
        var game = ScriptPlayer.Start(9, 1, boosters: 1);
        ScriptPlayer.Play(game, MoveScript.Parse("wait:200").Single());
        foreach (var step in MoveScript.Parse("0,0>R 3,3>D bomb@3,3"))
            Assert.Equal("ignored", Outcome(ScriptPlayer.Play(game, step)));
    }

    [Fact]
    public void StepOutsideTheBoardIsAnError()
    {
        var game = ScriptPlayer.Start(1, 3);
        var line = ScriptPlayer.Play(game, MoveScript.Parse("9,9>L").Single());
        Assert.True(ScriptPlayer.IsError(line), line);
    }

    [Theory]
    [InlineData("1,2>X")]
    [InlineData("wait:-1")]
    [InlineData("hammer@1,1")]
    [InlineData("switch@1,1")]
    public void MalformedStepIsNamed(string word)
    {
        var refused = Assert.Throws<FormatException>(() => MoveScript.Parse("0,0>R " + word));
        Assert.StartsWith($"'{word}' is not a step", refused.Message);
    }
}
