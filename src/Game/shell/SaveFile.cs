namespace Corekit;

/// <summary>
/// File side of the save: a new save goes to a temporary file beside the target, is flushed to
/// disk and then renamed over the old one, so a process killed at any moment leaves either the
/// old file or the new one.
/// </summary>
public static class SaveFile
{
    public const string TempSuffix = ".tmp";

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>Writes and replaces; returns false with the reason when the file cannot be written.</summary>
    public static bool TryWrite(string path, Data data, out string problem)
    {
        string tmp = TempPathFor(path);
        try
        {
            WriteTemp(path, SaveFormat.Write(data));
            Commit(path);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            problem = $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
            TryDelete(tmp);
            return false;
        }
    }

    /// <summary>First half of a save: the new bytes on disk beside the target, not yet in its place.</summary>
    public static void WriteTemp(string path, byte[] bytes)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = new FileStream(TempPathFor(path), FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Second half: the rename, atomic on the same file system.</summary>
    public static void Commit(string path) => File.Move(TempPathFor(path), path, overwrite: true);

    public enum ReadOutcome { Read, Missing, Damaged }

    /// <summary>Reads the save at <paramref name="path"/>; never throws.</summary>
    public static ReadOutcome TryRead(string path, out Data? data, out string problem)
    {
        data = null;
        try
        {
            if (!File.Exists(path)) { problem = "no save file"; return ReadOutcome.Missing; }
            byte[] bytes;
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (fs.Length > SaveFormat.MaxFileBytes) { problem = $"the file is too large ({fs.Length} bytes)"; return ReadOutcome.Damaged; }
                bytes = new byte[fs.Length];
                fs.ReadExactly(bytes);
            }
            data = SaveFormat.Read(bytes, out problem);
            return data is null ? ReadOutcome.Damaged : ReadOutcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            problem = $"the file cannot be opened ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})";
            return ReadOutcome.Damaged;
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }
}
