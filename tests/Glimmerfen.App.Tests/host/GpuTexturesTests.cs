using Glimmerfen.App.Host;
using Raylib_cs;

namespace Glimmerfen.App.Tests.Host;

public class GpuTexturesTests
{
    /// <summary>A texture handed back leaves the owner's count and bytes and is no longer found; the GL is not asked (no window here).</summary>
    [Fact]
    public void TakingATextureHandsItBackWithoutUnloadingIt()
    {
        var owner = new GpuTextures();
        var kept = new Texture2D { Id = 7, Width = 540, Height = 960 };
        owner.Adopt("map_1", kept, 540 * 960 * 4);
        owner.Adopt("map_2", new Texture2D { Id = 8, Width = 540, Height = 960 }, 540 * 960 * 4);

        Assert.True(owner.TryTake("map_1", out var taken));
        Assert.Equal(kept, taken);
        Assert.False(owner.Contains("map_1"));
        Assert.Equal(1, owner.Count);
        Assert.Equal(540 * 960 * 4, owner.Bytes);
        Assert.False(owner.TryTake("map_1", out _));
        Assert.False(owner.TryTake("never", out _));
    }
}
