/*
 * Checks when isNull treats an engine object as gone: for a null reference and for an object whose
 * destruction has been carried out.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Device;

namespace Glimmerfen.Game.Tests.Device;

public class ExtensionsFuncTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void IsNullHoldsForAbsentAndDestroyedObjectsOnly()
    {
        var scene = new Scene();
        var live = scene.CreateObject("live");
        var gone = scene.CreateObject("gone");
        var marker = gone.AddComponent<Marker>();
        // Destroying the object takes its component with it, so marker counts as null too.
        scene.DestroyImmediate(gone);

        // The casts pick the overload, and as an extension method it can be called on a null
        // reference.
        Assert.True(((GameObject)null).isNull());
        Assert.True(((Component)null).isNull());
        Assert.False(live.isNull());
        Assert.False(live.AddComponent<Marker>().isNull());
        Assert.True(gone.isNull());
        Assert.True(marker.isNull());
    }

    [Fact]
    public void AnObjectIsOnlyNullOnceTheDeferredDestroyHasRun()
    {
        var scene = new Scene();
        var tile = scene.CreateObject("tile");

        // Destroy only queues the object; the next Step removes it.
        scene.Destroy(tile);
        Assert.False(tile.isNull());

        scene.Step(0.016f);
        Assert.True(tile.isNull());
    }
}
