using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>
/// Moves the showcase camera from area to area every few seconds, so one run (or a screenshot after a
/// chosen number of frames) shows each part up close. F1 to F4 pick a view and hold it (the number keys belong to the pose preview); Space resumes the tour.
/// </summary>
public sealed class ShowcaseTour : Component
{
    private static readonly (Vector3 Eye, Vector3 Target)[] _views =
    {
        (new(0f, 5.5f, -11f), new(0f, 1f, 4f)),   // everything
        (new(0f, 2.6f, -3.5f), new(0f, 0.6f, 4f)),  // figures and particles
        (new(-12f, 8f, 11f), new(0f, 0.5f, 19.5f)),  // runners on the stepped strip
        (new(13f, 8f, 15f), new(0f, 0.5f, 28f)),    // the bursting wall
    };

    /// <summary>Seconds each view is held while touring.</summary>
    public float Dwell { get; set; } = 6f;

    private int _view;
    private bool _touring = true;
    private float _clock;
    private Vector3 _velocity;
    private Vector3 _lookAt;

    public int View => _view;

    protected override void OnStart()
    {
        Transform.Position = _views[0].Eye;
        _lookAt = _views[0].Target;
        Transform.LookAt(_lookAt);
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < _views.Length; i++)
        {
            if (!Input.KeyDown(Key.F1 + i)) continue;
            _view = i;
            _touring = false;
        }
        if (Input.KeyDown(Key.Space)) _touring = true;

        if (_touring)
        {
            _clock += Time.UnscaledDeltaTime;
            if (_clock >= Dwell)
            {
                _clock = 0f;
                _view = (_view + 1) % _views.Length;
            }
        }

        var (eye, target) = _views[_view];
        float dt = Time.UnscaledDeltaTime;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, eye, ref _velocity, 0.6f, dt);
        _lookAt = Vector3.Lerp(_lookAt, target, 1f - MathF.Exp(-4f * dt));
        Transform.LookAt(_lookAt);
    }
}
