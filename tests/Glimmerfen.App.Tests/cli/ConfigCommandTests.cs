/*
 * Checks the config commands from outside, through child processes: eval works out a condition
 * from name=value arguments, and show prints the configuration variant in use. Results are
 * expected on standard output, failures on standard error with a non-zero status.
 */
namespace Glimmerfen.App.Tests.Cli;

public sealed class ConfigCommandTests
{
    /// <summary>
    /// 4000000000 does not fit a signed 32-bit integer, so that case needs wider arithmetic. The
    /// RAND case passes no value: the program supplies it, and the test holds only while it stays
    /// below 100.
    /// </summary>
    [Theory]
    [InlineData("true", "level >= 20 && !vip", "level=25", "vip=false")]
    [InlineData("false", "level >= 20 && !vip", "level=25", "vip=true")]
    [InlineData("true", "count > 4000000000", "count=5000000000")]
    [InlineData("true", "RAND < 100")]
    public void EvalPrintsTheResult(string expected, params string[] args)
    {
        var run = GlimmerProcess.Run(["config", "eval", .. args]);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal(expected, run.Out.Trim());
    }

    /// <summary>
    /// An expression or value that fails gives 1, while an argument that is not name=value at all
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, "inequality is written <>", "a != 1", "a=1")]
    [InlineData(1, "clashes with RAND", "rand < 5", "rand=3")]
    [InlineData(1, "the value of 'a' (x) is not a whole number", "a > 1", "a=x")]
    [InlineData(2, "values as name=value, got 'a'", "a > 1", "a")]
    public void EvalFailuresAreOneLineAndANonZeroExit(int status, string says, params string[] args)
    {
        var run = GlimmerProcess.Run(["config", "eval", .. args]);
        Assert.Equal(status, run.ExitCode);
        Assert.Contains(says, run.Error);
        Assert.DoesNotContain("   at ", run.Error);
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void ShowOfflineNamesThePackagedVariantAndItsLabel()
    {
        var data = Directory.CreateTempSubdirectory("glimmer-config-test-").FullName;
        try
        {
            // The fresh data folder replaces the shared one that Run sets, so a prefs.json found
            // below could only come from this command.
            var run = GlimmerProcess.Run(["config", "show", "--offline"], info => info.Environment["GLIMMER_DATA"] = data);
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.Matches(@"(?m)^label: User[AB]$", run.Out);
            Assert.Contains("source: packaged", run.Out);
            Assert.Contains("\"serverURL\":[{\"urls\":[\"/\"]}]", run.Out);
            // Showing stores nothing for the player.
            Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
