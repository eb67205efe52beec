using System.Numerics;

namespace Engine;

/// <summary>The physics world. The frame loop steps it once per fixed step, after the components' physics steps.</summary>
public static partial class Physics
{
    /// <summary>Layer 2 is skipped by ray casts unless asked for.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    static PhysicsWorld W => PhysicsWorld.Current;

    /// <summary>Stops (or restores) contacts and trigger events between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            Log.Warning($"Physics.IgnoreLayerCollision: layers {layer1} and {layer2} must be 0..31");
            return;
        }
        W.SetLayerCollision(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && !W.LayersCollide(layer1, layer2);

    /// <summary>The nearest non-trigger collider on a layer of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/>. Colliders that contain the origin are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Number of collider pairs touching right now (trigger contacts).</summary>
    public static int TriggerContactCount => W.ContactCount;
}
