/*
 * Covers the file that holds the server's key: a damaged one is refused and left alone, a new one
 * is written whole. xUnit creates an instance for each test case, so each works in its own
 * temporary folder, which Dispose removes.
 */
using Glimmerfen.Server.Security;

namespace Glimmerfen.Server.Tests.Operations;

[Collection(ConsoleGroup.Name)]
public sealed class SecretsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("glimmer-secrets-test-").FullName;

    private string SecretsFile => Path.Combine(folder, ServerSecrets.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("")]
    [InlineData("{\"ke")]
    [InlineData("[]")]
    [InlineData("{\"key\":5}")]
    [InlineData("\0\0\0\0")]
    public void ADamagedSecretsFileIsRefusedWithItsNameAndLeftAsItIs(string damaged)
    {
        File.WriteAllText(SecretsFile, damaged);

        var error = Assert.Throws<InvalidDataException>(() => ServerSecrets.LoadOrCreateKey(folder));

        Assert.Contains(SecretsFile, error.Message);
        Assert.Contains("damaged", error.Message);
        // The content must survive the refusal, because values sealed with the old key can't be
        // opened with a new one.
        Assert.Equal(damaged, File.ReadAllText(SecretsFile));
    }

    [Fact]
    public void TheServerCommandRefusesToStartOnADamagedSecretsFileWithOneLine()
    {
        File.WriteAllText(SecretsFile, "");
        var error = new StringWriter();
        // The error stream and the environment variable belong to the whole process, so the
        // finally block puts the stream back and clears the variable even when an assertion fails.
        var oldError = Console.Error;
        Environment.SetEnvironmentVariable("GLIMMER_DATA", folder);
        Console.SetError(error);
        try
        {
            var status = ServerCli.Run(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "server.db")]);

            Assert.Equal(1, status);
            // Dropping empty entries ignores the final line break; a stack trace would add lines
            // and fail here.
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"glimmer server: {SecretsFile} is damaged", line);
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("GLIMMER_DATA", null);
        }
    }

    [Fact]
    public void CreatingTheKeyLeavesTheWholeFileAndNothingBesideIt()
    {
        var key = ServerSecrets.LoadOrCreateKey(folder);

        // Comparing the full listing also catches a temporary file left behind.
        Assert.Equal([ServerSecrets.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(key, ServerSecrets.LoadOrCreateKey(folder));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SecretsFile));
    }
}
