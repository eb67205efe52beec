/*
 * Builds two independent demos once and leaves their motion to the nested components. Along the
 * strip, each SlidingTarget moves itself from the clock and a Chaser passes its position to a
 * NavAgent, so the navigation mesh has to be built from the slabs and the block before the agents
 * go on it. Further back, the wall blocks start frozen and are registered with one WallBurst,
 * which releases, blasts and resets them in a loop. The strip's dimensions, the target's step
 * height and the wall's start positions depend on each other, so change them together.
 */
using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// Behind the figures and the spline track: stick-figure runners chase targets sliding back and forth over a stepped strip (they jump
/// the steps through off-mesh links and walk around a block), and a wall of blocks on a slab bursts under
/// an explosion every few seconds and tumbles onto the slab.
/// </summary>
public static class ShowcasePhysics
{
    /// <summary>
    /// Centre lines in z: the strip reaches 2 to either side of its own, and the explosion is
    /// placed relative to the wall's.
    /// </summary>
    const float StripZ = 19f, WallZ = 26f;

    public static void Build()
    {
        var ground = new Material("Strip", Color.FromHsv(210f, 15f, 80f));
        var raised = new Material("Strip Raised", Color.FromHsv(200f, 30f, 70f));
        var blockMat = new Material("Block", Color.FromHsv(20f, 75f, 90f));
        var targetMat = new Material("Target", Color.FromHsv(120f, 70f, 90f)) { Emission = new Color(0.1f, 0.4f, 0.1f) };
        var runnerMat = new Material("Runner", Color.FromHsv(230f, 70f, 90f));
        // The surface, the obstacle and the runners all use this id. ShowcaseProps looks the type
        // up by the same name, so the two strings must match.
        int runnerType = NavAgentTypes.Register("Showcase").AgentTypeId;

        // the strip: low, raised by 1.5 in the middle, low again
        var strip = new SceneObject("Stepped Strip");
        // The slabs meet at x = -2.5 and x = 2.5, for example -4.5 + 4/2 = -2.5, so the strip runs
        // unbroken from -6.5 to 6.5. SlidingTarget repeats the 2.5 edge and the 1.5 height as
        // literals.
        Slab(strip, new Vector3(-4.5f, 0f, StripZ), new Vector3(4f, 1f, 4f), ground);
        Slab(strip, new Vector3(0f, 1.5f, StripZ), new Vector3(5f, 1f, 4f), raised);
        Slab(strip, new Vector3(4.5f, 0f, StripZ), new Vector3(4f, 1f, 4f), ground);
        var surface = strip.AddComponent<NavSurface>();
        surface.AgentTypeId = runnerType;

        var block = new SceneObject("Nav Block");
        // Half the block's height, so it stands on the low slab. In z it covers 17.8 to 20.2 of
        // the strip's 17 to 21, leaving 0.8 free on either side.
        block.Transform.Position = new Vector3(-4.3f, 0.6f, StripZ);
        block.AddComponent<MeshRenderer>().Materials = [blockMat];
        block.GetComponent<MeshRenderer>()!.Mesh = MeshBuilder.Box(new Vector3(1.2f, 1.2f, 2.4f));
        var obstacle = block.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(1.2f, 1.2f, 2.4f);
        obstacle.AgentTypes = [runnerType];
        // Comes after the slabs, the agent type and the obstacle are in place, so the build can
        // take them all into account.
        surface.BuildNavMesh();

        for (int i = 0; i < 5; i++)
        {
            var target = new SceneObject("Target " + i);
            var tr = target.AddComponent<MeshRenderer>();
            tr.Mesh = MeshBuilder.Sphere(0.15f);
            tr.Materials = [targetMat];
            var mover = target.AddComponent<SlidingTarget>();
            // Lanes are 0.6 apart, from z = 17.8 for i = 0 to 20.2 for i = 4. Differing phases and
            // rates keep the targets from moving in step.
            mover.Lane = StripZ - 1.2f + i * 0.6f;
            mover.Phase = i * 1.3f;
            mover.Rate = 0.55f + 0.08f * i;

            var runner = new SceneObject("Runner " + i);
            runner.Transform.Position = new Vector3(-5.5f + i * 2.5f, 0f, mover.Lane);
            StickFigureRig.Build(runner, runnerMat).Transform.LocalScale = new Vector3(1.2f);
            var cap = runner.AddComponent<CapsuleCollider>();
            cap.Radius = 0.22f;
            cap.Height = 1.2f;
            cap.Center = new Vector3(0, 0.6f, 0);
            var agent = runner.AddComponent<NavAgent>();
            agent.AgentTypeId = runnerType;
            // Only a starting value: Chaser sets the speed again on each update that finds a
            // target and an agent.
            agent.Speed = 4f;
            agent.AngularSpeed = 540f;
            runner.AddComponent<Chaser>().Target = target.Transform;
        }

        // the wall on its slab
        var slab = new SceneObject("Wall Slab");
        // The top face lies at y = 0, where the lowest blocks rest. The slab spans z = 24 to 46,
        // so most of it is behind the wall, on the side the blast pushes towards.
        slab.Transform.Position = new Vector3(0f, -0.5f, WallZ + 9f);
        slab.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(24f, 1f, 22f));
        slab.GetComponent<MeshRenderer>()!.Materials = [ground];
        slab.AddComponent<MeshCollider>();
        var wall = new SceneObject("Block Wall");
        var burst = wall.AddComponent<WallBurst>();
        const float S = 0.7f;
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 6; col++)
            {
                var b = new SceneObject("Wall Block", wall.Transform);
                // Odd rows shift by 0.1. Heights are block centres: row 0 at 0.35, row 3 at 2.45.
                // Set the position before burst.Add, which records it as the place to return to.
                b.Transform.Position = new Vector3(-1.75f + col * S + (row % 2) * 0.1f, S * 0.5f + row * S, WallZ);
                var r = b.AddComponent<MeshRenderer>();
                // Slightly smaller than the 0.7 spacing, which leaves a gap of 0.014 so
                // neighbouring colliders don't start in contact.
                r.Mesh = MeshBuilder.Box(new Vector3(S * 0.98f));
                r.Materials = [new Material("Wall Block", Color.FromHsv(15f + 12f * ((row + col) % 4), 70f, 95f))];
                b.AddComponent<BoxCollider>().Size = new Vector3(S * 0.98f);
                var rb = b.AddComponent<Rigidbody>();
                rb.Mass = 3f;
                // Holds the wall still until WallBurst lifts the constraints and turns gravity on.
                rb.Constraints = RigidbodyConstraints.FreezeAll;
                rb.UseGravity = false;
                burst.Add(rb);
            }
    }

    /// <summary>
    /// Takes the centre of the top face, not of the box: a top at y = 1.5 with height 1 puts the
    /// centre at y = 1.
    /// </summary>
    static void Slab(SceneObject parent, Vector3 top, Vector3 size, Material material)
    {
        var o = new SceneObject("Step", parent.Transform);
        o.Transform.Position = top - new Vector3(0, size.Y * 0.5f, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.Materials = [material];
        // Solid, so a tap on the strip finds the ground under it.
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Slides along its lane across the strip and back.</summary>
    sealed class SlidingTarget : Component
    {
        public float Lane, Phase, Rate;

        protected override void OnUpdate()
        {
            // The swing of 5.6 stays inside the strip's end at 6.5. The height switches at the
            // middle slab's edge, and the added 0.15 is the sphere's radius, so it rests on the
            // surface.
            float x = 5.6f * MathF.Sin(Time.TimeSinceStart * Rate + Phase);
            float y = MathF.Abs(x) < 2.5f ? 1.5f : 0f;
            Transform.Position = new Vector3(x, y + 0.15f, Lane);
        }
    }

    /// <summary>Sends its agent to the target every frame, as a crowd follows its slots.</summary>
    sealed class Chaser : Component
    {
        public Transform? Target;
        NavAgent? _agent;
        Animator? _animator;

        protected override void OnUpdate()
        {
            if (Target == null) return;
            _agent ??= GetComponent<NavAgent>();
            if (_agent == null) return;
            float r = _agent.RemainingDistance;
            // Runners far behind speed up: 4 units away gives 3.5 + 1 = 4.5. Within 1 unit, or
            // when the distance is huge or infinite, the base speed of 3.5 applies.
            _agent.Speed = r < 1e7f && r > 1 ? 3.5f + r * 0.25f : 3.5f;
            _agent.Destination = Target.Position;
            _animator ??= GetComponentInChildren<Animator>();
            if (_animator == null) return;
            float speed = _agent.Velocity.Length();
            _animator.Play(speed > 0.4f ? StickFigureRig.RunState : StickFigureRig.IdleState);
            // Cadence is 1 at the base speed of 3.5; the clamp keeps slow steps from stalling and
            // fast ones from exceeding double rate.
            _animator.SetFloat(StickFigureRig.CadenceParameter, Math.Clamp(speed / 3.5f, 0.6f, 2f));
            _animator.SetBool(StickFigureRig.JumpParameter, _agent.IsOnOffMeshLink);
        }
    }

    /// <summary>Bursts the wall 1.5 s in and every 5 s after, then builds it up again.</summary>
    sealed class WallBurst : Component
    {
        /// <summary>
        /// Each body with its position at the time of Add, used to rebuild the wall.
        /// </summary>
        readonly List<(Rigidbody body, Vector3 position)> _blocks = new();
        float _clock;
        bool _burst;

        public void Add(Rigidbody body) => _blocks.Add((body, body.Transform.Position));

        protected override void OnUpdate()
        {
            _clock += Time.DeltaTime;
            // The flag limits the blast to one per cycle, since the clock stays past 1.5 until the
            // reset at 6.5. Constraints come off before the force, which frozen bodies could not
            // follow. The blast centre is low and 1 unit in front of the wall.
            if (!_burst && _clock >= 1.5f)
            {
                _burst = true;
                foreach (var (body, _) in _blocks)
                {
                    body.Constraints = RigidbodyConstraints.None;
                    body.UseGravity = true;
                    body.AddExplosionForce(600f, new Vector3(0.3f, 0.4f, WallZ - 1f), 10f);
                }
            }
            if (_clock < 6.5f) return;
            _clock = 0;
            _burst = false;
            foreach (var (body, position) in _blocks)
            {
                body.Constraints = RigidbodyConstraints.FreezeAll;
                body.UseGravity = false;
                // Without clearing the velocities, blocks would keep their tumbling motion into
                // the next release. Identity matches the rotation they were created with.
                body.Velocity = body.AngularVelocity = Vector3.Zero;
                body.Transform.Position = position;
                body.Transform.Rotation = Quaternion.Identity;
            }
        }
    }
}
