namespace Glimmerfen.Game.Common;

// Stored values are part of the level and configuration files: never renumber.

public enum CandyColor { Blue = 0, Green = 1, Orange = 2, Purple = 3, Red = 4, Yellow = 5 }

/// <summary>Candy cell entries: a fixed colour (same numbers as <see cref="CandyColor"/>) or one drawn at build.</summary>
public enum CandyType { BlueCandy = 0, GreenCandy = 1, OrangeCandy = 2, PurpleCandy = 3, RedCandy = 4, YellowCandy = 5, RandomCandy = 6 }

/// <summary>
/// Special candy cell entries in runs of six, each in <see cref="CandyColor"/> order: horizontal striped,
/// vertical striped, wrapped; then the colour bomb (any value from 18 on).
/// </summary>
public enum SpecialCandyType
{
    BlueCandyHorizontalStriped = 0, GreenCandyHorizontalStriped = 1, OrangeCandyHorizontalStriped = 2,
    PurpleCandyHorizontalStriped = 3, RedCandyHorizontalStriped = 4, YellowCandyHorizontalStriped = 5,
    BlueCandyVerticalStriped = 6, GreenCandyVerticalStriped = 7, OrangeCandyVerticalStriped = 8,
    PurpleCandyVerticalStriped = 9, RedCandyVerticalStriped = 10, YellowCandyVerticalStriped = 11,
    BlueCandyWrapped = 12, GreenCandyWrapped = 13, OrangeCandyWrapped = 14,
    PurpleCandyWrapped = 15, RedCandyWrapped = 16, YellowCandyWrapped = 17,
    ColorBomb = 18,
}

/// <summary>Cell overlays. Syrup2 is the two-layer syrup; clearing its upper layer leaves Syrup1.</summary>
public enum ElementType { None = 0, Honey = 1, Ice = 2, Syrup1 = 3, Syrup2 = 4 }

public enum StripeDirection { Horizontal = 0, Vertical = 1 }
public enum SpecialBlockType { Marshmallow = 0, Chocolate = 1, Unbreakable = 2 }
public enum CollectableType { Cherry = 0, Watermelon = 1 }
public enum BoosterType { Lollipop = 0, Bomb = 1, Switch = 2, ColorBomb = 3 }
public enum LimitType { Moves = 0, Time = 1 }

/// <summary>What the moves left at a win turn into.</summary>
public enum AwardedSpecialCandyType { Striped = 0, Wrapped = 1 }

/// <summary>The tile classes that a <see cref="TileScore"/> can price.</summary>
public enum TileScoreType { NormalCandy = 0, SpecialCandy = 1, SpecialBlock = 2, Collectable = 3 }

public enum MatchType { Horizontal = 0, Vertical = 1, TShaped = 2, LShaped = 3 }

/// <summary>Coin pile pictured on a shop row.</summary>
public enum CoinIcon { VerySmall = 0, Small = 1, MediumSmall = 2, MediumLarge = 3, Large = 4, VeryLarge = 5 }

/// <summary>Reading of the packed value ranges of <see cref="SpecialCandyType"/>.</summary>
public static class SpecialCandyTypes
{
    private const int RunLength = 6;

    public static bool IsHorizontalStriped(SpecialCandyType type) => (int)type >= 0 && (int)type < RunLength;
    public static bool IsVerticalStriped(SpecialCandyType type) => (int)type >= RunLength && (int)type < 2 * RunLength;
    public static bool IsWrapped(SpecialCandyType type) => (int)type >= 2 * RunLength && (int)type < 3 * RunLength;
    public static bool IsColorBomb(SpecialCandyType type) => (int)type >= 3 * RunLength;

    /// <summary>The colour of a striped or wrapped candy; null for the colour bomb.</summary>
    public static CandyColor? ColorOf(SpecialCandyType type) =>
        IsColorBomb(type) || (int)type < 0 ? null : (CandyColor)((int)type % RunLength);
}
