/*
 * Compares a child's world matrix and position with a product built here from System.Numerics
 * matrices. The rows vary scale, mirroring and rotation under one fixed parent position.
 */
using System.Numerics;
using Glimmerfen.Engine;

namespace Glimmerfen.Engine.Tests.Scenes;

/// <summary>World matrices and positions through a chain of parents.</summary>
public sealed class TransformTests
{
    public static TheoryData<float, float, float, float, float> Chains => new()
    {
        // parent scale, parent rotation, child x, child y, child rotation
        { 1f, 0f, 2f, -3f, 0f },
        { 0.5f, 0f, 2f, -3f, 0f },
        { -2f, 0f, 1.5f, 4f, 90f },
        { 1.25f, 30f, 2f, -3f, 0f },
        { 3f, -45f, -1f, 0.25f, 15f },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void WorldMatrixIsScaleThenTurnThenMoveUpTheChain(float parentScale, float parentTurn, float x, float y, float turn)
    {
        var scene = new Scene("Transforms");
        var parent = scene.CreateObject("Parent").transform;
        parent.LocalPosition = new Vector3(0.5f, 7f, 0);
        parent.LocalScale = new Vector3(parentScale, parentScale, 1);
        parent.LocalRotation = parentTurn;
        var child = scene.CreateObject("Child", parent).transform;
        child.LocalPosition = new Vector3(x, y, 0);
        child.LocalRotation = turn;

        // System.Numerics multiplies row vectors from the left, so the leftmost factor acts first.
        // Rotation is held in degrees and needs converting to radians.
        static Matrix4x4 Local(Transform t) => Matrix4x4.CreateScale(t.LocalScale)
            * Matrix4x4.CreateRotationZ(t.LocalRotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // With parent scale 0.5 and no turn, the child at (2, -3) becomes (1, -1.5), and the
        // parent's (0.5, 7) moves it to (1.5, 5.5).
        var expected = Local(child) * Local(parent);
        Assert.Equal(expected, child.LocalToWorld);
        Assert.Equal(Vector3.Transform(child.LocalPosition, Local(parent)), child.Position);
    }
}
