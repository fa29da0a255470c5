using System.Numerics;
using Glimmerfen.Game.Framework;
using Newtonsoft.Json;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>
/// The layout of the map artworks from "Map/segments": the size of an artwork and of the bottom piece, and
/// the 15 level button positions of each artwork (reference pixels from the artwork's bottom left, y up).
/// </summary>
public sealed class MapSegments
{
    public const string ResourcePath = "Map/segments";

    public sealed class Segment
    {
        public string name;
        public float[][] buttons;
    }

    public float segmentWidth = 1080;
    public float segmentHeight = 1920;
    public float bottomHeight = 300;
    public List<Segment> segments = new();

    /// <summary>Button k (0-based) of artwork <paramref name="segment"/> (0-based), from the bottom left, y up.</summary>
    public Vector2 Button(int segment, int k) => new(segments[segment].buttons[k][0], segments[segment].buttons[k][1]);

    // Read once for the process: every game shows the packaged layout, and a game reads it only.
    private static volatile MapSegments loaded;

    /// <summary>The packaged layout, read once.</summary>
    public static MapSegments Load()
    {
        if (loaded != null) return loaded;
        var json = GameResources.Load(ResourcePath) ?? throw new InvalidOperationException($"map layout '{ResourcePath}' is missing");
        var layout = JsonConvert.DeserializeObject<MapSegments>(json) ?? throw new InvalidOperationException($"map layout '{ResourcePath}' is empty");
        if (layout.segments.Count != MapList.ArtworkCount || layout.segments.Any(s => s.buttons?.Length != MapList.everyLevelNum))
            throw new InvalidOperationException($"map layout '{ResourcePath}' needs {MapList.ArtworkCount} artworks of {MapList.everyLevelNum} buttons");
        return loaded = layout;
    }
}
