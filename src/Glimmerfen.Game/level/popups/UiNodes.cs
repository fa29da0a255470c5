using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>Small factories for UI nodes built in code.</summary>
public static class UiNodes
{
    /// <summary>A new object with a rectangle that fills its parent.</summary>
    public static RectTransform Create(Transform parent, string name) =>
        parent.gameObject.Scene.CreateObject(name, parent).AddComponent<RectTransform>().Stretch();

    /// <summary>A new object with a fixed-size rectangle centred on an anchor point of its parent.</summary>
    public static RectTransform Create(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        parent.gameObject.Scene.CreateObject(name, parent).AddComponent<RectTransform>().Place(anchor, new Vector2(0.5f), position, size);
}
