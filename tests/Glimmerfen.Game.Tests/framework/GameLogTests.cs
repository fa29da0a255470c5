/*
 * Checks which GameLog calls reach the engine log, by build type, user and level. Each test sets
 * the process-wide debug switch, captures entries holding its own unique content, writes, and
 * inspects what was caught. Because the switch is shared, the class runs in the non-parallel
 * collection and Dispose puts the old value back.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework;

[Collection(SharedStateGroup.Name)]
public sealed class GameLogTests : IDisposable
{
    private readonly bool debugBefore = Constant.GameIsDebug;
    /// <summary>
    /// Unique per test instance, so that lines logged by anything else are not counted.
    /// </summary>
    private readonly string content = "content-" + Guid.NewGuid().ToString("N");

    public void Dispose() => Constant.GameIsDebug = debugBefore;

    /// <summary>
    /// With a null user the "User=" part is left out altogether; {0} is filled with the content.
    /// </summary>
    public static TheoryData<string, string> LinesByUser => new()
    {
        { null, "Class=Board,content={0}" },
        { "tamsel", "User=tamsel,Class=Board,content={0}" },
    };

    [Theory]
    [MemberData(nameof(LinesByUser))]
    public void DebugBuildWritesTheLineOfItsUserAtInfoLevel(string user, string format)
    {
        Constant.GameIsDebug = true;
        using var log = new LogCapture(content);

        GameLog.Log(content, "Board", user);

        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.Equal(string.Format(format, content), entry.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ErrorsAreWrittenWhetherOrNotTheBuildIsDebug(bool debug)
    {
        Constant.GameIsDebug = debug;
        using var log = new LogCapture(content);

        GameLog.LogError(content, "Board", "tamsel");
        GameLog.LogError(content, "Board");

        Assert.Equal(
            [$"User=tamsel,Class=Board,content={content}", $"Class=Board,content={content}"],
            log.Entries.Select(e => e.Message));
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
    }

    [Fact]
    public void ReleaseBuildWritesNoInformationLines()
    {
        Constant.GameIsDebug = false;
        using var log = new LogCapture(content);

        GameLog.Log(content, "Board", "tamsel");
        GameLog.Log(content, "Board");

        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The user must match exactly: a capital letter is enough to be filtered out, and an empty
    /// name is a stranger, not the same as null. Errors are filtered too.
    /// </summary>
    [Theory]
    [InlineData("someoneelse")]
    [InlineData("Tamsel")]
    [InlineData("")]
    public void OtherUsersAreFilteredOutAtEveryLevel(string user)
    {
        Constant.GameIsDebug = true;
        using var log = new LogCapture(content);

        GameLog.Log(content, "Board", user);
        GameLog.LogError(content, "Board", user);

        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Without a class name the line is dropped even in a debug build.
    /// </summary>
    [Fact]
    public void ContentAloneIsNeverWritten()
    {
        Constant.GameIsDebug = true;
        using var log = new LogCapture(content);

        GameLog.Log(content);

        Assert.Empty(log.Entries);
    }
}
