using System.Runtime;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The order in which a start compiled its code, kept in a file of the app's folder: the next start has the runtime
/// compile the same methods ahead on a background thread (its multi-core JIT) while the window opens, instead of one
/// by one on the game's thread when each is first called. A missing, stale or unreadable file only means no head start.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>
    /// Plays back the profile in <paramref name="folder"/> and records this start's (written when the process ends);
    /// false when there is nothing to compile ahead or the folder cannot be made (said in one log line).
    /// </summary>
    public static bool Start(string folder)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || string.IsNullOrWhiteSpace(folder)) return false;
        try
        {
            // The folder holds the save too; the first save would make it a moment later.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Start-up profile: the folder '{folder}' cannot be used ({e.Message}); code compiles when it is first called");
            return false;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return true;
    }
}
