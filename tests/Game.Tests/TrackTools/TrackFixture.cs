using Engine;
using Engine.Testing;
using TrackTools;

namespace Game.Tests.TrackTools;

/// <summary>Builds track tools the way a scene would, so their creation sees the settings set here.</summary>
internal static class TrackFixture
{
    public static T Generator<T>(TestHost host, Action<T> setup) where T : SplineMapGenerator, new() =>
        host.Build(() =>
        {
            var gen = new SceneObject("Map").AddComponent<T>();
            setup(gen);
            return gen;
        });

    public static ToolSplineMap Map(TestHost host, Action<ToolSplineMap> setup) => Generator(host, setup);

    /// <summary>A template whose copies are collected in <paramref name="placed"/>, in creation order.</summary>
    public static Template Marker(List<SceneObject> placed, string name = "Marker") =>
        new(name, o => placed.Add(o));
}
