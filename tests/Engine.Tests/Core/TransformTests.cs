/*
 * Checks Transform and Rotation against hand-computed values: composing and inverting world values
 * through a parent, reparenting, aiming, Euler conversion and child order. Forward is -Z and
 * angles are in degrees. Vectors go through Near, because float rotation rarely gives exact
 * results.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesComposeThroughTheHierarchy()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, -1); // one unit along the parent's forward

        // Yaw +90° turns forward (−Z) to −X; scale 2 doubles the offset.
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(-1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // A point at the child's own position is the origin of its local space, so the sum leaves
        // just (0, 0, -1).
        Near(new Vector3(0, 0, -1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, -1));

        // Setting a world position solves for the local one: (10, 4, 0) less the parent's (10, 0,
        // 0) is (0, 4, 0), halved by scale 2; the yaw leaves Y alone.
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParentKeepsWorldValuesOrLocalValuesAsAsked()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = Rotation.Euler(0, 45, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // World rotation stays at identity as well, although the new parent is yawed by 45
        // degrees.
        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, b.Transform.Rotation), 3);

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(0, 1, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(0, 1, 0), c.Transform.LocalPosition);
        Near(new Vector3(5, 1, 0), c.Transform.Position);

        // c is already a child of a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 0, 1);
        o.Transform.LookAt(new Vector3(4, 0, 5));
        // From (1, 0, 1) to (4, 0, 5) is (3, 0, 4), length 5, so forward is (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        Near(Vector3.Cross(o.Transform.Forward, Vector3.UnitY), o.Transform.Right);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 120f, 0f)]
    [InlineData(0f, 0f, 250f)]
    [InlineData(20f, 200f, 45f)]
    [InlineData(350f, 10f, 5f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // Compares rotations, not angles, because different Euler triples can describe the same
        // rotation.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void SiblingOrderIsKeptAndMovable()
    {
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.Transform);
        var b = new SceneObject("b", p.Transform);
        var c = new SceneObject("c", p.Transform);
        // Moving c to the front shifts a and b back by one, so b ends at index 2.
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, 3).Select(i => p.Transform.GetChild(i).SceneObject.Name));
        Assert.Equal(2, b.Transform.GetSiblingIndex());
        Assert.Same(b.Transform, p.Transform.Find("b"));
        Assert.Null(p.Transform.Find("zzz"));
        _ = a;
    }
}
