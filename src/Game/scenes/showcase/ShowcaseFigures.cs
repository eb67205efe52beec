using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// Stick figures in every motion and every particle preset, in front of the showcase camera:
/// a front row running, idling, burning in fever, fused with speed lines and jumping, a back row
/// with the five dances, and behind them a breaking block and confetti.
/// </summary>
public static class ShowcaseFigures
{
    private static readonly Vector3 _origin = new(0f, 0f, -4f);

    public static void Build()
    {
        var blue = new Material("Stickman Blue", Color.FromHsv(215f, 80f, 95f));
        var red = new Material("Stickman Red", Color.FromHsv(355f, 75f, 95f));
        var yellow = new Material("Stickman Yellow", Color.FromHsv(48f, 85f, 100f));
        var purple = new Material("Stickman Purple", Color.FromHsv(275f, 60f, 90f));
        var fever = new Material("Stickman Fever", Color.FromHsv(25f, 90f, 100f)) { Emission = new Color(0.45f, 0.15f, 0f) };

        var root = new SceneObject("Figures");
        root.Transform.Position = _origin;

        Figure(root, "Run", new(-2f, 0f, 0f), 1f, blue, "Run", dust: true);
        Figure(root, "Idle", new(-1f, 0f, 0f), 1f, red, "Idle");
        var jumper = Figure(root, "Jump", new(2f, 0f, 0f), 1f, yellow, "Run");
        jumper.AddComponent<Hopper>();
        var fused = Figure(root, "Fused", new(1f, 0f, 0f), 1.35f, blue, "Run", dust: true);
        ParticlePresets.SpeedLines(new SceneObject("Speed Lines", fused.Transform)).Play();
        var burning = Figure(root, "Fever", new(0f, 0f, -0.2f), 1.6f, fever, "Run");
        var fire = ParticlePresets.Flames(new SceneObject("Fire", burning.Transform));
        fire.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        fire.Play();

        Material[] dancers = [purple, yellow, red, blue, purple];
        for (int d = 0; d < FigurePoses.DanceCount; d++)
        {
            var dancer = Figure(root, "Dance " + d, new(-1.9f + 0.95f * d, 0f, 1.9f), 1f, dancers[d], "Dance");
            dancer.Transform.GetChild(1).SceneObject.GetComponent<Animator>()!.SetInteger(StickFigureRig.DanceParameter, d);
        }

        var block = new SceneObject("Breaking Block", root.Transform);
        block.Transform.LocalPosition = new Vector3(-1.1f, 0.5f, 4.6f);
        var shards = ParticlePresets.Shatter(block);
        // the preset's material is shared by every shatter effect: this one is tinted through a copy
        shards.Material = shards.Material!.Copy("Shards");
        shards.Material.Color = Color.FromHsv(30f, 70f, 95f);
        block.AddComponent<Replayer>().Effect = shards;

        var party = new SceneObject("Confetti", root.Transform);
        party.Transform.LocalPosition = new Vector3(1.1f, 0f, 4.6f);
        party.AddComponent<Replayer>().Effect = ParticlePresets.Confetti(party);
    }

    // The figure layout the race uses: child 0 the dust, child 1 the animated model.
    private static SceneObject Figure(SceneObject parent, string name, Vector3 position, float scale, Material material, string state, bool dust = false)
    {
        var figure = new SceneObject(name, parent.Transform);
        figure.Transform.LocalPosition = position;
        figure.Transform.LocalScale = new Vector3(scale);
        figure.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f); // face the camera
        var feet = new SceneObject("Dust", figure.Transform);
        var puff = ParticlePresets.Dust(feet);
        puff.Material = material.Copy("Dust " + name);
        if (dust) puff.Play();
        var rig = StickFigureRig.Build(figure, material);
        rig.Animator!.Play(state);
        rig.Animator.SetFloat(StickFigureRig.CadenceParameter, 1f + 0.3f * (scale - 1f));
        return figure;
    }

    /// <summary>Jumps up and lands again every second and a half, with the jump pose while airborne.</summary>
    private sealed class Hopper : Component
    {
        private const float Period = 1.5f;
        private const float Airtime = 0.7f;
        private float _clock;
        private Animator? _animator;

        protected override void OnStart() => _animator = Transform.GetChild(1).SceneObject.GetComponent<Animator>();

        protected override void OnUpdate()
        {
            _clock = (_clock + Time.DeltaTime) % Period;
            bool air = _clock < Airtime;
            float h = air ? 4f * 0.6f * (_clock / Airtime) * (1f - _clock / Airtime) : 0f;
            Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, h, Transform.LocalPosition.Z);
            _animator?.SetBool(StickFigureRig.JumpParameter, air);
        }
    }

    /// <summary>Plays a one-shot effect again a moment after it has finished.</summary>
    private sealed class Replayer : Component
    {
        private float _wait;

        public ParticleEffect? Effect { get; set; }

        protected override void OnUpdate()
        {
            if (Effect == null || Effect.IsPlaying) return;
            _wait += Time.DeltaTime;
            if (_wait < 0.6f) return;
            _wait = 0f;
            Effect.Play();
        }
    }
}
