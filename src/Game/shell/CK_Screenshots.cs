using System.Globalization;
using Engine;

namespace Corekit;

/// <summary>
/// One persistent instance for all scenes: F pauses and resumes the game, S saves the screen as the
/// next free numbered PNG below the data folder.
/// </summary>
public class CK_Screenshots : Behaviour
{
    public const string Folder = "/CK/Screenshots/";

    /// <summary>The next screenshot number.</summary>
    public static int s { get => PerRun.s; set => PerRun.s = value; }

    /// <summary>True once an instance has registered.</summary>
    public static bool bl_exists { get => PerRun.bl_exists; set => PerRun.bl_exists = value; }

    // One set per engine context, so runs and tests side by side do not share them.
    private sealed class PerRunStatics
    {
        public int s;
        public bool bl_exists;
    }

    private static PerRunStatics PerRun => EngineContext.Current.State<PerRunStatics>();

    protected override void OnCreate()
    {
        if (bl_exists)
        {
            Destroy(this);
            return;
        }
        bl_exists = true;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnUpdate()
    {
        if (Input.KeyDown(Key.F)) Time.TimeScale = Time.TimeScale == 1f ? 0f : 1f;
        if (Input.KeyDown(Key.S)) TakeScreenshot();
    }

    public static string PathFor(int number) =>
        App.PersistentDataPath + Folder + App.ProductName + "_" + number.ToString(CultureInfo.InvariantCulture) + ".png";

    private static void TakeScreenshot()
    {
        // A capture into a missing folder would fail without a word, so the folder is made first.
        string folder = App.PersistentDataPath + Folder;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot not taken: the folder {folder} cannot be made ({e.Message})");
            return;
        }
        string path = PathFor(s);
        while (File.Exists(path)) path = PathFor(++s);
        PlatformServices.ScreenCapture.Capture(path);
        s++;
    }
}
