using Glimmerfen.Server.Security;

namespace Glimmerfen.Server.Tests.Support;

/// <summary>
/// Runs the server's command line in the test's process, as an operator's shell does. It prints to the console,
/// so its tests share the console group.
/// </summary>
public static class ServerCommandLine
{
    /// <summary>The exit status and everything printed, to either stream, in the order it was printed.</summary>
    public static (int Status, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            return (ServerCli.Run(args), output.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    /// <summary>Runs on the server's database with the server's key in the environment.</summary>
    public static (int Status, string Output) RunOn(TestServer server, params string[] args)
    {
        Environment.SetEnvironmentVariable(ServerSecrets.EnvironmentVariable, Convert.ToBase64String(server.Options.Key));
        try
        {
            return Run([.. args, "--db", server.Database]);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServerSecrets.EnvironmentVariable, null);
        }
    }
}
