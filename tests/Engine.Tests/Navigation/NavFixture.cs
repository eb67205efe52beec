using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Navigation;

/// <summary>Ground made of boxes (one per stretch of road) under one surface object, plus agents.</summary>
internal static class NavFixture
{
    /// <summary>A strip 6 wide along z from <paramref name="z0"/> to <paramref name="z1"/> whose top is at <paramref name="top"/>.</summary>
    public static SceneObject Stretch(SceneObject road, float z0, float z1, float top, float x = 0)
    {
        var o = new SceneObject("stretch", road.Transform);
        o.Transform.Position = new Vector3(x, top - 0.5f, (z0 + z1) * 0.5f);
        o.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(6, 1, z1 - z0));
        return o;
    }

    public static NavSurface Surface(SceneObject road, int agentType = 0)
    {
        var s = road.AddComponent<NavSurface>();
        s.AgentTypeId = agentType;
        return s;
    }

    public static NavObstacle Block(Vector3 at, Vector3 size, params int[] types)
    {
        var o = new SceneObject("block");
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(size);
        var ob = o.AddComponent<NavObstacle>();
        ob.Size = size;
        ob.AgentTypes = types;
        return ob;
    }

    public static NavAgent Agent(Vector3 at, int type = 0, float speed = 5)
    {
        var o = new SceneObject("agent");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.AgentTypeId = type;
        a.Speed = speed;
        return a;
    }

    /// <summary>Runs frames until the agent is within <paramref name="tolerance"/> of the point (horizontally).</summary>
    public static void Reach(TestHost host, NavAgent agent, Vector3 point, float tolerance = 0.3f, int maxFrames = 1200, Action? eachFrame = null) =>
        host.RunUntil(() =>
        {
            eachFrame?.Invoke();
            var d = agent.Transform.Position - point;
            return new Vector2(d.X, d.Z).Length() < tolerance;
        }, maxFrames, $"{agent.Name} never came within {tolerance} of {point}");
}
