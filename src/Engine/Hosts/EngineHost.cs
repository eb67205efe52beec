namespace Engine;

/// <summary>Boots the engine into a first scene and steps frames; shared by the window, headless runs and tests.</summary>
public sealed class EngineHost
{
    public int Frames { get; private set; }
    public double SimulatedSeconds { get; private set; }

    /// <summary>Starts a fresh engine context, registers the scenes and loads the first one.</summary>
    public void Boot(Action registerScenes, int startScene, int? seed = null)
    {
        EngineContext.Restart();
        if (seed.HasValue) Rand.Seed(seed.Value);
        registerScenes();
        SceneManager.LoadNow(startScene);
    }

    /// <summary>Starts a fresh engine context bound to the calling test alone (see <see cref="Testing.TestHost"/>).</summary>
    public void StartLocal(int seed)
    {
        EngineContext.BeginLocal();
        Rand.Seed(seed);
    }

    /// <summary>Ends the context <see cref="StartLocal"/> began: its objects are destroyed.</summary>
    public void EndLocal() => EngineContext.EndLocal();

    /// <summary>What a long session allocates before the collector may run: the start-up's few megabytes and then hundreds of scene loads.</summary>
    public const long CollectionFreeBytes = 96L << 20;

    /// <summary>
    /// Asks the runtime to run no collection until the program has allocated <see cref="CollectionFreeBytes"/>:
    /// a collection in the middle of a scene load stopped a frame for several milliseconds. Called at launch, while
    /// the heap is still small, so the collection that makes room costs next to nothing; past the allowance
    /// collections run as before.
    /// </summary>
    public static void HoldCollections()
    {
        try
        {
            GC.TryStartNoGCRegion(CollectionFreeBytes);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // A runtime that cannot hold that much (or already holds) collects as usual.
        }
    }

    /// <summary>One frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Step(float deltaSeconds)
    {
        EngineLoop.Frame(deltaSeconds);
        Frames++;
        SimulatedSeconds += deltaSeconds;
    }
}
