using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// Moves the showcase camera from area to area every few seconds, so one run (or a screenshot after a
/// chosen number of frames) shows each part up close. F1 to F4 pick a view and hold it (the number keys belong to the pose preview); Space resumes the tour.
/// </summary>
public sealed class ShowcaseTour : Component
{
    private static readonly (Vector3 Eye, Vector3 Target)[] Views =
    {
        (new(0f, 5.5f, -11f), new(0f, 1f, 4f)),   // everything
        (new(0f, 2.6f, -3.5f), new(0f, 0.6f, 4f)),  // figures and particles
        (new(-12f, 8f, 11f), new(0f, 0.5f, 19.5f)),  // runners on the stepped strip
        (new(13f, 8f, 15f), new(0f, 0.5f, 28f)),    // the bursting wall
    };

    /// <summary>Seconds each view is held while touring.</summary>
    public float Dwell { get; set; } = 6f;

    private int view;
    private bool touring = true;
    private float clock;
    private Vector3 velocity;
    private Vector3 lookAt;

    public int View => view;

    protected override void OnStart()
    {
        Transform.Position = Views[0].Eye;
        lookAt = Views[0].Target;
        Transform.LookAt(lookAt);
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < Views.Length; i++)
        {
            if (!Input.KeyDown(Key.F1 + i)) continue;
            view = i;
            touring = false;
        }
        if (Input.KeyDown(Key.Space)) touring = true;

        if (touring)
        {
            clock += Time.UnscaledDeltaTime;
            if (clock >= Dwell)
            {
                clock = 0f;
                view = (view + 1) % Views.Length;
            }
        }

        var (eye, target) = Views[view];
        float dt = Time.UnscaledDeltaTime;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, eye, ref velocity, 0.6f, dt);
        lookAt = Vector3.Lerp(lookAt, target, 1f - MathF.Exp(-4f * dt));
        Transform.LookAt(lookAt);
    }
}
