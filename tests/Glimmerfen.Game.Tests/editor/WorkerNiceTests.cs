using System.Diagnostics;
using Glimmerfen.Game.Editor;

namespace Glimmerfen.Game.Tests.Editor;

public sealed class WorkerNiceTests
{
    /// <summary>
    /// The nice value of every thread of a process, from the kernel's own account (the 19th field of stat). A thread
    /// that ends between the listing and the read is passed over: the test host's come and go all the time.
    /// </summary>
    private static int[] Nices(int pid) => Directory.GetDirectories($"/proc/{pid}/task")
        .Select(StatOfLiveThread)
        .OfType<string>()
        .Select(stat => int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16]))
        .ToArray();

    private static string StatOfLiveThread(string task)
    {
        try { return File.ReadAllText(Path.Combine(task, "stat")); }
        catch (Exception e) when (e is DirectoryNotFoundException or FileNotFoundException) { return null; }
    }

    [Fact]
    public void TheWorkerRunsLowered()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The child starts at this process's nice value; a lower priority than that needs no privilege.
        int target = Math.Min(19, Nices(Environment.ProcessId).Max() + 3);
        using var child = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            Assert.True(WorkerNice.Lower(child.Id, target));
            Assert.All(Nices(child.Id), nice => Assert.Equal(target, nice));
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
    }

    [Fact]
    public void AProcessThatIsGoneIsNoError()
    {
        using var child = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        child.WaitForExit();
        Assert.False(WorkerNice.Lower(child.Id, 7));
    }
}
