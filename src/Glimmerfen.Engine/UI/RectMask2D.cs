namespace Glimmerfen.Engine.UI;

/// <summary>
/// Cuts what the element's children draw to the element's own rectangle, and lets the pointer reach them only
/// inside it: the viewport of a list in a panel shows its entries and no part of those scrolled past its edges.
/// </summary>
public sealed class RectMask2D : Component
{
}
