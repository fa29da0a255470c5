/*
 * Runs "glimmer boot" as a child process and reads the start-up steps from its trace. Boot gives
 * each run a data folder of its own, and StepNames reduces the output to the step names so that
 * their order can be compared. The tests cover a start with the in-process server, one with an
 * unreachable server, and wrong options.
 */
namespace Glimmerfen.App.Tests.Cli;

public sealed class BootTraceTests
{
    /// <summary>
    /// The empty data folder makes each run a first start, untouched by the files of an earlier
    /// one. The output is captured in the result, so the folder can go before the caller looks at
    /// it.
    /// </summary>
    private static GlimmerProcess.Result Boot(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("glimmer-boot-test-").FullName;
        try
        {
            return GlimmerProcess.Run(["boot", .. args], info => info.Environment["GLIMMER_DATA"] = data);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Takes the text before the first colon: "InitWeb: 12 ms ..." gives "InitWeb". A line without
    /// a colon makes the slice throw, so stray output fails the test.
    /// </summary>
    private static List<string> StepNames(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..l.IndexOf(':')]).ToList();

    [Fact]
    public void AHeadlessBootAgainstTheInProcessServerPrintsTheStepsInOrderWithTheWebConfigurationItFetched()
    {
        var run = Boot("--trace");

        Assert.True(run.ExitCode == 0, run.Error);
        // The whole list is compared, so an added, missing or moved step fails; LuaUpdate is
        // expected twice.
        Assert.Equal(["server", "MainThreadDispatcher", "tb", "FrameRate", "InitConfig", "InitWeb", "IniWebHandler", "GameStart", "ErrorReporter", "DebugAids", "StartLua", "LuaUpdate", "LuaCopy", "ta", "LuaUpdate", "LuaUnzip", "LuaVersion", "LuaHost", "BundleInit", "BundleCopy"], StepNames(run.Out));
        var lines = run.Out.Split('\n');
        Assert.Matches(@"^server: \d+ ms http://127\.0\.0\.1:\d+/ \(in-process\)", lines[0]);
        Assert.Matches(@"^InitWeb: \d+ ms http://127\.0\.0\.1:\d+/WebAppConfig\.json\?d=\d{13}$", lines.Single(l => l.StartsWith("InitWeb:")));
        Assert.Contains("IniWebHandler: ", run.Out);
        Assert.Contains("web configuration applied", run.Out);
        Assert.Matches(@"GameStart: \d+ ms tc=\d+ tc-tb=\d+", run.Out);
    }

    [Fact]
    public void WithTheServerDownStartUpStillHandsOverAndSaysWhy()
    {
        // Port 1 on the local machine stands for a server that is down; start-up must still reach
        // LuaHost and end with status 0.
        var run = Boot("--trace", "--server", "http://127.0.0.1:1/");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("request failed; packaged versions", run.Out);
        Assert.Contains("LuaHost: ", run.Out);
        Assert.Contains("start-up goes on with the installed versions", run.Error);
    }

    [Theory]
    [InlineData("boot needs --trace")]
    [InlineData("--server needs an http:// or https:// address, got 'nope'", "--trace", "--server", "nope")]
    [InlineData("--offline and --server exclude each other", "--trace", "--offline", "--server", "http://127.0.0.1:1/")]
    public void BadOptionsAreOneClearLine(string expected, params string[] args)
    {
        var run = Boot(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Error);
        // The lines of a .NET stack trace begin with "   at ".
        Assert.DoesNotContain("   at ", run.Error);
    }
}
