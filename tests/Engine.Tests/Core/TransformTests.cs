/*
 * Pins down the conventions of transforms and rotations: the order of Euler angles, the direction
 * of positive turns, how a child's world pose follows from its parents, and what reparenting
 * keeps. The hierarchy tests change an ancestor and then read a descendant, which catches world
 * values or versions that were stored and not refreshed. Vectors are mostly compared with
 * AssertNear from the scene tests, since rotations leave small rounding errors.
 */
using System.Numerics;
using Engine.Testing;
using static Engine.Tests.Core.SceneTests;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The last row fixes the order of the axes. Turning +y by 90° about x gives +z, and 90° about
    /// y then takes that to +x. With y applied first, +y would stay put and end at +z instead.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        // euler, vector, rotated vector
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // z first, then x, then y
        { new(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void EulerFollowsTheLeftHandedConvention(Vector3 euler, Vector3 v, Vector3 expected) =>
        AssertNear(expected, MathUtil.Rotate(MathUtil.Euler(euler), v));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        // Compares the two rotations and not the angles, because different angles can describe the
        // same turn, such as 350° and -10°.
        Assert.True(MathUtil.Angle(MathUtil.Euler(x, y, z), MathUtil.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void ChildFollowsParentAndReparentingKeepsWorldPose()
    {
        using var host = new TestHost();
        var parent = new SceneObject("P");
        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new(2, 2, 2);
        var child = new SceneObject("C", parent.Transform);
        child.Transform.LocalPosition = new(0, 0, 1);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by 90° about y to (2, 0, 0) and
        // moved by the parent's 10 to (12, 0, 0).
        AssertNear(new(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        var other = new SceneObject("O");
        other.Transform.Position = new(0, 5, 0);
        var before = child.Transform.Position;
        child.Transform.SetParent(other.Transform, keepWorldPosition: true);
        AssertNear(before, child.Transform.Position);
        // The new parent has scale 1, so the child must take over the old parent's factor of 2 in
        // its own local scale.
        AssertNear(new(2, 2, 2), child.Transform.LossyScale);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Same(child.Transform, other.Transform.GetChild(0));

        child.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        // The local values now stay and the world pose changes. Under "O" the local position was
        // (12, -5, 0); under "P" it is scaled to (24, -10, 0), turned to (0, -10, -24) and moved
        // to (10, -10, -24).
        AssertNear(parent.Transform.TransformPoint(child.Transform.LocalPosition), child.Transform.Position);
    }

    [Fact]
    public void LookAtTurnsForwardToTheTarget()
    {
        using var host = new TestHost();
        var t = new SceneObject("Eye").Transform;
        t.Position = new(1, 2, 3);
        t.LookAt(new(1, 2, 13));
        AssertNear(Vector3.UnitZ, t.Forward);
        // The eye stands at (1, 2, 3), so this target lies 10 units along +x, as the first one lay
        // along +z. Both are level with the eye, so up stays +y.
        t.LookAt(new(11, 2, 3));
        AssertNear(Vector3.UnitX, t.Forward);
        AssertNear(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void VersionChangesWhenAnAncestorMoves()
    {
        using var host = new TestHost();
        var root = new SceneObject("R");
        var leaf = new SceneObject("L", new SceneObject("M", root.Transform).Transform);
        // Nothing reads the leaf's position between the moves, so the version must change on its
        // own account. The second move checks that this works again when the leaf has not been
        // recomputed since the first.
        int v = leaf.Transform.Version;
        root.Transform.Position = new(1, 0, 0);
        Assert.NotEqual(v, leaf.Transform.Version);
        v = leaf.Transform.Version;
        root.Transform.Position = new(2, 0, 0);
        Assert.NotEqual(v, leaf.Transform.Version);
    }

    [Fact]
    public void InverseAndLossyScaleFollowEveryChangeUpTheChain()
    {
        using var host = new TestHost();
        var root = new SceneObject("R");
        var mid = new SceneObject("M", root.Transform);
        var leaf = new SceneObject("L", mid.Transform);
        leaf.Transform.LocalPosition = new(0, 0, 1);
        var world = new Vector3(3, 4, 5);
        // read once so the values are settled, then change each level in turn
        Assert.Equal(Vector3.One, leaf.Transform.LossyScale);
        // The leaf sits at (0, 0, 1) without scale or turn, so the inverse is a plain subtraction:
        // (3, 4, 5) becomes (3, 4, 4).
        Assert.Equal(world - new Vector3(0, 0, 1), leaf.Transform.InverseTransformPoint(world));
        root.Transform.LocalScale = new(2, 2, 2);
        Assert.Equal(new Vector3(2), leaf.Transform.LossyScale);
        mid.Transform.LocalScale = new(1, 3, 1);
        // Scales multiply per axis along the chain: 2·1, 2·3 and 2·1.
        Assert.Equal(new Vector3(2, 6, 2), leaf.Transform.LossyScale);
        root.Transform.Position = new(1, 0, 0);
        var local = leaf.Transform.InverseTransformPoint(world);
        Assert.True(Vector3.Distance(world, leaf.Transform.TransformPoint(local)) < 1e-4f);
        leaf.Transform.Position = world;
        Assert.True(Vector3.Distance(world, leaf.Transform.Position) < 1e-4f);
        // Called without the second argument, this keeps the world pose, so mid takes the root's
        // scale into its own and the leaf still reads (2, 6, 2).
        mid.Transform.SetParent(null);
        Assert.Equal(new Vector3(2, 6, 2), leaf.Transform.LossyScale);
        // The root is no longer an ancestor, so this change must not reach the leaf.
        root.Transform.LocalScale = Vector3.One;
        Assert.Equal(new Vector3(2, 6, 2), leaf.Transform.LossyScale);
        Assert.True(Vector3.Distance(world, leaf.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void ParentingIntoOwnDescendantIsRefused()
    {
        using var host = new TestHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B", a.Transform);
        // Accepting this would close a loop of parents, and a walk up the chain would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
