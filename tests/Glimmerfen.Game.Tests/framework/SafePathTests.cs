/*
 * Checks that relative paths are joined to a root only when they cannot leave it, using a
 * temporary folder as the root. Combine throws for exactly the listed inputs that IsSafe rejects.
 */
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework;

public sealed class SafePathTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Backslashes count as separators and "." segments vanish, while dots within a name, even
    /// "...", are ordinary characters.
    /// </summary>
    [Theory]
    [InlineData("LuaScripts/main.lua", "LuaScripts/main.lua")]
    [InlineData("a\\b.txt", "a/b.txt")]
    [InlineData("./a/./b.txt", "a/b.txt")]
    [InlineData("a..b/c..", "a..b/c..")]
    [InlineData("...", "...")]
    public void CombineKeepsPathsThatStayInside(string relative, string expected)
    {
        var full = SafePath.Combine(temp.Path, relative);

        Assert.Equal(Path.GetFullPath(Path.Combine(temp.Path, expected)), full);
        Assert.True(SafePath.IsInside(temp.Path, full));
    }

    /// <summary>
    /// "a/.." would end at the root itself and is still refused: a ".." segment is rejected
    /// whatever it resolves to.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("a\\..\\..\\outside.txt")]
    [InlineData("a/..")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("C:\\Windows\\x")]
    [InlineData("C:x")]
    [InlineData("file.txt:stream")]
    [InlineData("a\0b")]
    [InlineData("")]
    [InlineData(null)]
    public void CombineRefusesPathsFromOutsideThatCouldLeaveTheRoot(string relative)
    {
        Assert.Throws<ArgumentException>(() => SafePath.Combine(temp.Path, relative));
        Assert.False(SafePath.IsSafe(relative));
    }

    [Fact]
    public void IsInsideDoesNotMistakeASiblingWithTheSamePrefixForTheRoot()
    {
        // A bare text prefix test would accept this sibling; the match has to end at a separator.
        Assert.False(SafePath.IsInside(temp.Path, temp.Path + "-other/file"));
        Assert.True(SafePath.IsInside(temp.Path, temp.Path));
        Assert.True(SafePath.IsInside(temp.Path + "/", Path.Combine(temp.Path, "a", "b")));
    }
}
