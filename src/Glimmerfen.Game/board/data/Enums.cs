namespace Glimmerfen.Game.Common;

public enum CandyColor { Blue = 0, Green = 1, Orange = 2, Purple = 3, Red = 4, Yellow = 5 }
public enum StripeDirection { Horizontal = 0, Vertical = 1 }
public enum SpecialBlockType { Marshmallow = 0, Chocolate = 1, Unbreakable = 2 }
public enum CollectableType { Cherry = 0, Watermelon = 1 }
