using Engine;
using Microsoft.Win32.SafeHandles;

namespace Corekit;

/// <summary>
/// File side of the save. A new save goes to a temporary file of its own beside the target (created
/// exclusively, so a planted link is never followed and two copies of the game never share one), is
/// forced to disk and then renamed over the old file: a process killed at any moment leaves either the
/// old file or the new one. Only regular files are read.
/// </summary>
public static partial class SaveFile
{
    public const string TempSuffix = ".tmp";
    public const string BadSuffix = ".bad";

    /// <summary>A temporary file this old belongs to no save in progress: its writer died.</summary>
    public static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(1);

    public static string BadPathFor(string path) => path + BadSuffix;

    /// <summary>A fresh temporary name for one save of <paramref name="path"/>.</summary>
    public static string NewTempPathFor(string path) => $"{path}.{Guid.NewGuid():N}{TempSuffix}";

    /// <summary>Writes and replaces; returns false with the reason when the file cannot be written.</summary>
    public static bool TryWrite(string path, Data data, out string problem) =>
        TryWrite(path, SaveFormat.Write(data), PosixFiles.Sync, out problem);

    /// <param name="sync">Forces a file to disk; returns null, or the reason it failed.</param>
    public static bool TryWrite(string path, byte[] bytes, Func<SafeFileHandle, string?> sync, out string problem)
    {
        try
        {
            string tmp = WriteTemp(path, bytes, sync);
            try
            {
                File.Move(tmp, path, overwrite: true);
            }
            catch
            {
                TryDelete(tmp);
                throw;
            }
            problem = "";
            return true;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            // The temporary name is new each time; without it the same fault reads the same.
            problem = TempName().Replace(Describe(e), ".*" + TempSuffix);
            return false;
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\.[0-9a-f]{32}\.tmp")]
    private static partial System.Text.RegularExpressions.Regex TempName();

    /// <summary>First half of a save: the new bytes on disk beside the target, not yet in its place. Returns the temporary path.</summary>
    public static string WriteTemp(string path, byte[] bytes, Func<SafeFileHandle, string?> sync)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = NewTempPathFor(path);
        try
        {
            using var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            fs.Write(bytes);
            fs.Flush();
            // Bytes that may not be on the disk must not take the place of a file that is.
            if (sync(fs.SafeFileHandle) is { } failed) throw new IOException(failed);
            return tmp;
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    public enum ReadOutcome { Read, Missing, Damaged, Unreadable }

    /// <summary>Reads the save at <paramref name="path"/>; never throws.</summary>
    public static ReadOutcome TryRead(string path, out Data? data, out string problem)
    {
        data = null;
        switch (PosixFiles.KindOf(path))
        {
            case FileKind.Missing:
                problem = "no save file";
                return ReadOutcome.Missing;
            case FileKind.Regular:
                break;
            case var kind:
                problem = PosixFiles.WhyNotRead(kind);
                return ReadOutcome.Unreadable;
        }
        byte[] bytes;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > SaveFormat.MaxFileBytes) { problem = $"the file is too large ({fs.Length} bytes)"; return ReadOutcome.Damaged; }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "no save file";
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (IsFileFault(e) || e is EndOfStreamException)
        {
            problem = $"it cannot be opened ({Describe(e)})";
            return ReadOutcome.Unreadable;
        }
        data = SaveFormat.Read(bytes, out problem);
        return data is null ? ReadOutcome.Damaged : ReadOutcome.Read;
    }

    /// <summary>Moves a damaged save aside to <see cref="BadPathFor"/>, replacing an older one there.</summary>
    public static bool TryKeepAsBad(string path, out string problem)
    {
        try
        {
            // A rename replaces whatever sits at the target name, a link included, without following it.
            File.Move(path, BadPathFor(path), overwrite: true);
            problem = "";
            return true;
        }
        catch (FileNotFoundException)
        {
            // Another copy of the game on this folder moved it aside first.
            problem = "";
            return true;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            problem = Describe(e);
            return false;
        }
    }

    /// <summary>Deletes temporary files of this save left behind by processes that died while saving.</summary>
    public static void RemoveStaleTemps(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        try
        {
            foreach (var file in new DirectoryInfo(dir).EnumerateFiles(Path.GetFileName(path) + ".*" + TempSuffix))
                if (file.LinkTarget == null && DateTime.UtcNow - file.LastWriteTimeUtc > StaleTempAge) TryDelete(file.FullName);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            // Leftovers cost a little room, nothing else.
        }
    }

    static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    static string Describe(Exception e) => $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (IsFileFault(e)) { }
    }
}
