using System.Numerics;
using Engine;
using Race;

namespace Game.Scenes;

/// <summary>
/// A stick figure as the road expects it: dust first, the animated model second, then speed lines,
/// flames and the fever collider. With a kit the figure is taken back from the last level when it kept it, every
/// part and the figure's script starting over as new ones.
/// </summary>
internal static class FigureBuilder
{
    public static StickmanScript Build(SceneObject holder, Material body, RaceLook look, float scale, KeptTree? kit = null)
    {
        var fig = KeptTree.Object(kit, "Figure", holder.Transform);
        fig.Tag = Obstacle.FigureTag;
        fig.Layer = RaceLayers.Figure;
        fig.Transform.LocalScale = new Vector3(scale);

        var dustObj = KeptTree.Object(kit, "Dust", fig.Transform);
        dustObj.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.15f);
        var dust = ParticlePresets.Dust(dustObj, kit);
        dust.Material = body;

        var rig = StickFigureRig.Build(fig, body, kit);

        // Only the fused, fast figures trail speed lines.
        ParticleEffect? speed = null;
        if (scale > 1.5f)
        {
            var speedObj = KeptTree.Object(kit, "SpeedLines", fig.Transform);
            speedObj.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.4f);
            speed = ParticlePresets.SpeedLines(speedObj, kit);
        }

        var fireObj = KeptTree.Object(kit, "Fire", fig.Transform);
        fireObj.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        var fire = ParticlePresets.Flames(fireObj, kit);
        // Flames over the whole running body, licking upwards, rather than a few sparks or a trail left on the road.
        fire.SimulationSpace = ParticleSpace.Local;
        fire.Shape = ParticleEmitShape.Box;
        fire.BoxSize = new Vector3(0.5f, 1.05f, 0.4f);
        fire.Direction = Vector3.UnitY;
        fire.ConeAngle = 20f;
        fire.MaxParticles = 170;
        fire.RateOverTime = 230f;
        fire.StartLifetime = new(0.3f, 0.55f);
        fire.StartSpeed = new(0.3f, 0.9f);
        // Sizes are in world units: the fever figure stands about three units tall.
        fire.StartSize = new(0.7f, 1.3f);
        fire.GravityScale = -1.5f;

        var feverObj = KeptTree.Object(kit, "FeverCollider", fig.Transform);
        feverObj.Tag = Obstacle.FigureTag;
        feverObj.Layer = RaceLayers.FeverOff;
        var feverCol = KeptTree.Add<SphereCollider>(kit, feverObj);
        feverCol.IsTrigger = true;
        feverCol.Radius = 0.45f;
        feverCol.Center = new Vector3(0f, 0.5f, 0.15f);

        var col = KeptTree.Add<CapsuleCollider>(kit, fig);
        col.Radius = 0.2f;
        col.Height = 1.05f;
        col.Center = new Vector3(0f, 0.55f, 0f);

        var agent = KeptTree.Add<NavAgent>(kit, fig);
        agent.AgentTypeId = NavAgentTypes.IdOf(RaceNavigation.NormalAgent);
        agent.Speed = 4.5f;
        agent.Acceleration = 40f;
        agent.UpdateRotation = false;
        agent.Enabled = false;

        // The figure's script is kept with it and starts over each level as a new one (it keeps nothing across a level).
        var script = KeptTree.Keep<StickmanScript>(kit, fig);
        script.animator = rig.Animator;
        script.runParticle = dust;
        script.speedParticle = speed;
        script.psFire = fire;
        script.objFeverCollider = feverObj;
        return script;
    }
}
