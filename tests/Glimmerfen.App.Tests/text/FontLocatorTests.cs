/*
 * Checks how FontLocator picks a font: the first candidate whose file exists wins, and when none
 * does the error lists the paths tried and a package to install.
 */
using Glimmerfen.App.Text;

namespace Glimmerfen.App.Tests.Text;

public class FontLocatorTests
{
    [Fact]
    public void TheFirstExistingCandidateWins()
    {
        // GetTempFileName creates an empty file, so existence alone decides. The winner's face
        // number, 2, must come through unchanged.
        var present = Path.GetTempFileName();
        var later = Path.GetTempFileName();
        try
        {
            var found = FontLocator.Find([new("/nonexistent/a.ttc", 0), new(present, 2), new(later, 0)]);
            Assert.Equal(new FontSource(present, 2), found);
        }
        finally
        {
            File.Delete(present);
            File.Delete(later);
        }
    }

    [Fact]
    public void WithoutAFontTheErrorNamesThePlacesLookedAtAndThePackageToInstall()
    {
        var ex = Assert.Throws<FileNotFoundException>(() => FontLocator.Find([new("/nonexistent/wqy.ttc", 0), new("/nonexistent/noto.ttc", 2)]));
        Assert.Contains("/nonexistent/wqy.ttc", ex.Message);
        Assert.Contains("/nonexistent/noto.ttc", ex.Message);
        Assert.Contains("fonts-wqy-microhei", ex.Message);
    }

    [Fact]
    public void WenQuanYiComesFirstAndNotoUsesItsSimplifiedChineseFace()
    {
        // The order matters because the first existing file wins.
        Assert.EndsWith("wqy-microhei.ttc", FontLocator.Candidates[0].Path);
        Assert.Equal(new FontSource("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2), FontLocator.Candidates[1]);
    }
}
