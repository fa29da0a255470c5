using System.Numerics;

namespace Glimmerfen.Engine;

/// <summary>
/// Position, rotation (degrees about the view axis) and scale relative to the parent.
/// World values are composed on demand from the parent chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public string name => gameObject.name;

    internal Transform(GameObject owner) => gameObject = owner;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    /// <summary>Rotation in degrees, counter-clockwise seen from the camera.</summary>
    public float LocalRotation { get => localRotation; set => localRotation = value; }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Transform GetChild(int index) => children[index];

    public Transform? Find(string childName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].name == childName) return children[i];
        return null;
    }

    /// <summary>World matrix: scale, then rotate, then translate, then the parent's matrix.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Unturned, as nearly every transform is: scale and translation alone make the very same matrix,
            // without the rotation's sine and cosine and two of the products.
            var local = localRotation == 0f
                ? new Matrix4x4(
                    localScale.X, 0, 0, 0,
                    0, localScale.Y, 0, 0,
                    0, 0, localScale.Z, 0,
                    localPosition.X, localPosition.Y, localPosition.Z, 1)
                : Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateRotationZ(localRotation * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(localPosition);
            return parent == null ? local : local * parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get => parent == null || parent.IsIdentityChain ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set
        {
            if (parent == null || parent.IsIdentityChain) { localPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
            localPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>
    /// This transform and all above it sit at the origin unrotated and unscaled, so its world matrix is the
    /// identity and world and local positions of its children are the same (pools and holders of the board).
    /// </summary>
    private bool IsIdentityChain
    {
        get
        {
            for (var t = this; t != null; t = t.parent)
                if (t.localPosition != Vector3.Zero || t.localRotation != 0f || t.localScale != Vector3.One) return false;
            return true;
        }
    }

    public float Rotation
    {
        get => parent == null ? localRotation : localRotation + parent.Rotation;
        set => localRotation = parent == null ? value : value - parent.Rotation;
    }

    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world position, rotation and scale stay.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot be parented under its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        if (parent != null) parent.children.Remove(this);
        else gameObject.Scene.RemoveRoot(gameObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else gameObject.Scene.AddRoot(gameObject);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        gameObject.UpdateActiveInHierarchy();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void SetParentRaw(Transform newParent)
    {
        parent = newParent;
        parent.children.Add(this);
    }

    internal void RemoveChild(Transform child) => children.Remove(child);
}
