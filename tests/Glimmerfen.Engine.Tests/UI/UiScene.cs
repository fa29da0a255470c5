using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.UI;

/// <summary>A scene with one canvas at the reference size, and helpers to build nodes and drive the pointer.</summary>
internal sealed class UiScene
{
    public readonly Scene Scene = new("UI");
    public readonly Canvas Canvas;

    public UiScene(Vector2? pixelSize = null)
    {
        Canvas = Canvas.Create(Scene);
        Canvas.pixelSize = pixelSize ?? Canvas.ReferenceResolution;
    }

    public RectTransform Node(string name, Transform parent = null) =>
        Scene.CreateObject(name, parent ?? Canvas.transform).AddComponent<RectTransform>();

    /// <summary>A fixed-size node centred at a point of the canvas (reference pixels).</summary>
    public RectTransform Box(string name, Vector2 center, Vector2 size, Transform parent = null) =>
        Node(name, parent).Place(Vector2.Zero, new Vector2(0.5f), center, size);

    public T With<T>(RectTransform node) where T : Component, new() => node.gameObject.AddComponent<T>();

    /// <summary>One frame with the pointer at a viewport pixel.</summary>
    public void Pointer(Vector2 screen, bool pressed)
    {
        Scene.Input.Feed(screen, pressed);
        Scene.Step(1f / 60f);
    }

    /// <summary>Press and release at one point, over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        Pointer(screen, true);
        Pointer(screen, false);
    }
}
