/*
 * Runs rigid bodies and rays through whole physics frames and compares the outcome with figures
 * worked out by hand. Each test opens its own TestHost first, builds objects with the Block and
 * Ground helpers or directly, and advances the simulation with host.Frame or host.Frames before
 * reading a body's state. The ray tests query colliders without stepping a frame. Expected values
 * follow from the geometry: blocks are one unit wide and the ground's top face lies at y = 0.
 */
using System.Numerics;
using Engine.Testing;
using P = Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyAndRayTests
{
    /// <summary>
    /// The collider is added before the body, and mass is the only body setting touched, so gravity
    /// and constraints keep their defaults until a test changes them.
    /// </summary>
    static Rigidbody Block(Vector3 at, Quaternion rotation, float mass = 1)
    {
        var o = new SceneObject("block");
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        o.AddComponent<BoxCollider>();
        var b = o.AddComponent<Rigidbody>();
        b.Mass = mass;
        return b;
    }

    /// <summary>
    /// Both variants fill the same space, 20 by 1 by 20 with the centre at y = -0.5, so the top is
    /// at y = 0 and one set of assertions serves the box and the mesh collider.
    /// </summary>
    static SceneObject Ground(bool mesh)
    {
        var o = new SceneObject("ground");
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        if (mesh)
        {
            o.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(20, 1, 20));
            o.AddComponent<MeshCollider>();
        }
        else o.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        return o;
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(5f, 5f)]
    [InlineData(9f, 9f)]
    [InlineData(12f, 12f)] // beyond the radius: nothing
    public void ExplosionPushesAwayFromTheCentreFadingToNothingAtTheRadius(float angleDeg, float distance)
    {
        using var host = new TestHost();
        // Without this, gravity would add to the speed measured below, which must come from the
        // burst alone.
        P.Gravity = Vector3.Zero;
        var dir = new Vector3(MathF.Cos(angleDeg * MathUtil.Deg2Rad), 0.3f, MathF.Sin(angleDeg * MathUtil.Deg2Rad));
        dir = Vector3.Normalize(dir);
        var body = Block(dir * distance, Quaternion.Identity, mass: 2);
        body.Constraints = RigidbodyConstraints.FreezeAll;
        host.Frame();
        body.Constraints = RigidbodyConstraints.None; // freed just before the burst, as a wall does
        body.AddExplosionForce(600, Vector3.Zero, 10);
        host.Frame();
        // Force fades linearly with distance, and one fixed step turns it into speed through the
        // mass of 2. At distance 5 that is 600 * 0.5 = 300 of force, so a speed of 150 *
        // FixedDeltaTime; at 12 the formula would go negative, hence the explicit 0.
        float expected = distance >= 10 ? 0 : 600 * (1 - distance / 10) * Time.FixedDeltaTime / 2;
        Assert.Equal(expected, body.Velocity.Length(), 2);
        if (expected > 0) Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), dir) > 0.999f);
    }

    [Fact]
    public void LockedAxesDoNotMoveOrTurn()
    {
        using var host = new TestHost();
        var body = Block(new Vector3(0, 5, 0), Quaternion.Identity);
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // The burst sits at (-1, 4, -1) from a body at (0, 5, 0), so it pushes equally along X, Y
        // and Z. Y must hold against both this push and gravity while X is free to move.
        body.AddExplosionForce(600, new Vector3(-1, 4, -1), 10);
        host.Frames(10);
        Assert.Equal(5f, body.Transform.Position.Y, 4);
        Assert.True(body.Transform.Position.X > 0.1f);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.None;
        // Centred one unit below the body, so the push is straight up. The height is sampled after
        // the first frame, and the climb is measured from there.
        body.AddExplosionForce(600, body.Transform.Position - Vector3.UnitY, 10);
        host.Frame();
        var y = body.Transform.Position.Y;
        host.Frames(60);
        Assert.True(body.Transform.Position.Y > y + 5); // lifted, and no gravity pulls it back
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 35f)]
    [InlineData(true, 0f)]
    [InlineData(true, 35f)]
    public void DroppedBlockComesToRestOnTheGround(bool meshGround, float tilt)
    {
        using var host = new TestHost();
        Ground(meshGround);
        var body = Block(new Vector3(0, 3, 0), MathUtil.Euler(tilt, 10, tilt * 0.5f));
        body.AngularVelocity = new Vector3(1, 0, 2);
        host.Frames(300);
        var shape = body.GetComponent<BoxCollider>()!.Bounds;
        // The ground's top is y = 0, so the lowest point of the block may sink 0.06 or hover 0.05
        // at most.
        Assert.InRange(shape.Min.Y, -0.06f, 0.05f); // on top of the ground, not sunk into it
        Assert.True(body.Velocity.Length() < 0.1f);
        // A unit cube lying on a face has its centre at 0.5. Balanced on an edge it would be near
        // 0.71 and on a corner near 0.87, both outside this range.
        Assert.InRange(body.Transform.Position.Y, 0.4f, 0.6f); // lying on a face after tumbling
    }

    [Fact]
    public void RayHitsNearestColliderWithItsNormalAndMissesBeyondDistance()
    {
        using var host = new TestHost();
        var near = new SceneObject("near");
        near.Transform.Position = new Vector3(0, 0, 5);
        near.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        near.AddComponent<BoxCollider>();
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 10);
        far.AddComponent<SphereCollider>().Radius = 1;
        var trigger = new SceneObject("trigger");
        trigger.Transform.Position = new Vector3(0, 0, 2);
        var t = trigger.AddComponent<BoxCollider>();
        // This box is the nearest thing on the ray, at z = 2, yet the casts below must pass
        // through it because it is a trigger.
        t.IsTrigger = true;

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        // Turned by 45 degrees, the unit box points an edge at the ray. Half its diagonal is
        // sqrt(0.5), about 0.707, so the hit comes at about 4.293; the ray meets two faces at once
        // there, so either normal is accepted.
        Assert.Equal(5 - MathF.Sqrt(0.5f), hit.Distance, 3);
        Assert.Equal(5 - MathF.Sqrt(0.5f), hit.Point.Z, 3);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1, 0, -1)), hit.Normal) < 1e-3f
                 || Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, -1)), hit.Normal) < 1e-3f);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));

        near.Layer = 8;
        // The mask leaves out layer 8, so the ray goes on to the sphere, whose front is at 10 - 1
        // = 9. The direction has length 3, and the distance must still come out in world units,
        // not as 3.
        Assert.True(P.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ * 3), out hit, 100, ~(1 << 8)));
        Assert.Same(far.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal);
        Assert.Equal(9f, hit.Distance, 3);
        // from inside a collider, that collider is not hit
        Assert.False(P.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, out _));
    }

    [Fact]
    public void RayFromCameraThroughScreenPointHitsTheGround()
    {
        using var host = new TestHost();
        Ground(mesh: true);
        var cam = new SceneObject("camera");
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<Camera>();
        // The camera looks at the origin, so the ray through the middle of the screen must land
        // there, on the ground's top face. The ray at Y = ScreenHeight must pass the slab, which
        // ends 10 units from the origin.
        var ray = camera.ScreenPointToRay(new Vector2(Input.ScreenWidth / 2f, Input.ScreenHeight / 2f));
        Assert.True(P.Raycast(ray, out var hit));
        Assert.True(hit.Point.Length() < 0.01f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.False(P.Raycast(camera.ScreenPointToRay(new Vector2(Input.ScreenWidth / 2f, Input.ScreenHeight)), out _));
    }
}
