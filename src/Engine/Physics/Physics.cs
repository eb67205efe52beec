namespace Engine;

/// <summary>The physics world. The frame loop steps it once per fixed step, after the components' physics steps.</summary>
public static partial class Physics
{
    internal static void Simulate(float dt)
    {
        SimulateStep(dt);
    }

    static partial void SimulateStep(float dt);
}
