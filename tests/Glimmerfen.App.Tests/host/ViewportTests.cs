using Glimmerfen.App.Host;

namespace Glimmerfen.App.Tests.Host;

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // 9:16: the whole window
    [InlineData(540, 1170, 0, 0, 540, 1170)] // a tall phone: the whole window
    [InlineData(768, 1024, 0, 0, 768, 1024)] // a 4:3 tablet: the whole window
    [InlineData(1280, 720, 370, 0, 540, 720)] // landscape: a 3:4 portrait frame, letterboxed
    [InlineData(600, 900, 46, 0, 506, 900)] // between the bands: the 9:16 frame
    [InlineData(500, 1500, 0, 150, 500, 1200)] // taller than the tallest: bars above and below
    public void ThePictureTakesTheWindowWhereTheScreenRulesCoverItsShape(int w, int h, float x, float y, float pw, float ph)
    {
        var picture = Viewport.Fit(w, h);
        Assert.Equal(x, picture.X);
        Assert.Equal(y, picture.Y);
        Assert.Equal(pw, picture.Width);
        Assert.Equal(ph, picture.Height);
    }

    [Theory]
    [InlineData("60:768x1024", 60, 768, 1024)]
    [InlineData("1:1280X720", 1, 1280, 720)]
    public void AResizeIsReadAsFrameAndSize(string text, int frame, int w, int h) =>
        Assert.Equal(new WindowResize(frame, w, h), WindowResize.Parse(text));

    [Theory]
    [InlineData("768x1024")]
    [InlineData("0:768x1024")]
    [InlineData("x:768x1024")]
    [InlineData("60:768")]
    public void ABadResizeIsOneClearUsageError(string text)
    {
        var error = Assert.Throws<Glimmerfen.App.Cli.UsageException>(() => WindowResize.Parse(text));
        Assert.Contains("--resize-at", error.Message);
    }
}
