using System.Numerics;
using Engine;

namespace Scenery;

public enum CameraMode
{
    One = 0,
    Two = 1,
    Three = 2,
}

/// <summary>Puts the camera at one of three framing presets; a scene editor's refresh applies the chosen one.</summary>
public class Settings : Behaviour
{
    public CameraMode currentCam = CameraMode.One;
    public Transform? trCam;

    /// <summary>The camera position of a preset; false for a number outside the three.</summary>
    public static bool PresetPosition(CameraMode mode, out Vector3 position)
    {
        position = mode switch
        {
            CameraMode.One => new Vector3(12f, 5f, -14.5f),
            CameraMode.Two => new Vector3(8f, 5f, -14f) * 1.5f,
            CameraMode.Three => new Vector3(4f, 10f, -12f) * 2f,
            _ => new Vector3(float.NaN),
        };
        return !float.IsNaN(position.X);
    }

    public override void OnDesignRefresh() => Apply(currentCam);

    /// <summary>Moves <see cref="trCam"/> to a preset; another number leaves it where it is.</summary>
    public void Apply(CameraMode mode)
    {
        if (trCam != null && PresetPosition(mode, out var position)) trCam.Position = position;
    }
}
