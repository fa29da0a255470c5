using Glimmerfen.App.Art;

namespace Glimmerfen.App.Tests.Art;

public class SpriteResidencyTests
{
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    // Without a copy on disk a sprite could only come back by a repaint: it stays.
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    public void OnlyAStoredSpriteNotDrawnSinceTheLastSweepIsReleased(bool stored, bool drawn, bool released)
    {
        var residency = new SpriteResidency();
        residency.Add("candy_red");
        if (stored) residency.Stored("candy_red");
        if (drawn) Assert.False(residency.Drawn("candy_red"));
        Assert.Equal(released ? ["candy_red"] : [], residency.Undrawn());
    }

    [Fact]
    public void AReleasedSpriteComesBackOnceWhenDrawnAndEachSweepLooksOnlyAtTheDrawsSinceTheLast()
    {
        var residency = new SpriteResidency();
        foreach (var name in new[] { "ui_panel", "icon_coin" })
        {
            residency.Add(name);
            residency.Stored(name);
        }
        residency.Drawn("ui_panel");
        Assert.Equal(["icon_coin"], residency.Undrawn());
        // Drawn before the last sweep only: it goes at the next one.
        Assert.Equal(["ui_panel"], residency.Undrawn());
        Assert.Empty(residency.Undrawn());

        Assert.True(residency.Drawn("icon_coin"));
        Assert.False(residency.Drawn("icon_coin"));
        Assert.Empty(residency.Undrawn());
        Assert.Equal(["icon_coin"], residency.Undrawn());
        // A name outside the set (a map picture, a typo) is none of its business.
        Assert.False(residency.Drawn("map_3"));
    }
}
