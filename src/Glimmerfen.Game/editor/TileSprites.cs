#nullable enable
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Editor;

/// <summary>The game's own sprite of what a level cell holds at start, and of its overlay.</summary>
public static class TileSprites
{
    /// <summary>The tile's sprite; null for a random candy, an empty cell and a hole, which show no piece.</summary>
    public static string? Of(LevelTile? tile) => tile switch
    {
        CandyTile { type: CandyType.RandomCandy } => null,
        CandyTile c => "candy_" + BoardTemplates.ColorName((CandyColor)c.type),
        SpecialCandyTile s when SpecialCandyTypes.IsColorBomb(s.type) => "colorbomb",
        SpecialCandyTile s => Special(s.type),
        SpecialBlockTile b => b.type.ToString().ToLowerInvariant(),
        CollectableTile c => c.type.ToString().ToLowerInvariant(),
        _ => null,
    };

    private static string? Special(SpecialCandyType type)
    {
        if (SpecialCandyTypes.ColorOf(type) is not { } color) return null;
        string name = BoardTemplates.ColorName(color);
        if (SpecialCandyTypes.IsHorizontalStriped(type)) return "striped_h_" + name;
        if (SpecialCandyTypes.IsVerticalStriped(type)) return "striped_v_" + name;
        return "wrapped_" + name;
    }

    /// <summary>The overlay's sprite, or null without one.</summary>
    public static string? Overlay(ElementType type) => type switch
    {
        ElementType.Honey => "honey",
        ElementType.Ice => "ice",
        ElementType.Syrup1 => "syrup1",
        ElementType.Syrup2 => "syrup2",
        _ => null,
    };

    /// <summary>What a palette button shows for a brush: a sprite, or a word when the brush has none.</summary>
    public static (string? Sprite, string? Text) OfBrush(Brush brush)
    {
        if (brush.IsOverlay)
        {
            var probe = brush.Apply(new LevelTile());
            string? layers = probe.elementType switch { ElementType.Syrup1 => "1", ElementType.Syrup2 => "2", _ => null };
            return Overlay(probe.elementType) is { } sprite ? (sprite, layers) : (null, "no overlay");
        }
        var tile = brush.Apply(null);
        return tile switch
        {
            HoleTile => (null, "hole"),
            CandyTile { type: CandyType.RandomCandy } => (null, "random"),
            CandyTile or SpecialCandyTile or SpecialBlockTile or CollectableTile => (Of(tile), null),
            _ => (null, "empty"),
        };
    }
}
