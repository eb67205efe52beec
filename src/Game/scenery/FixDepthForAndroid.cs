using Engine;

namespace Scenery;

/// <summary>Makes the camera on its object render a depth texture, which soft water edges need on some phones.</summary>
public class FixDepthForAndroid : Behaviour
{
    protected override void OnCreate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null)
        {
            Log.Warning("FixDepthForAndroid: no camera on " + SceneObject.Name);
            return;
        }
        cam.DepthTextureMode |= DepthTextureMode.Depth;
    }
}
