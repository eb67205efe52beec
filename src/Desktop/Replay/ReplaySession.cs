using Engine;

namespace Desktop.Replay;

/// <summary>
/// Records or plays back a run's input. The host calls <see cref="DataFolderReady"/> inside boot,
/// <see cref="BeforeFrame"/> before every engine frame (after its own input) and
/// <see cref="Finish"/> when the run ends.
/// </summary>
public abstract class ReplaySession : IDisposable
{
    /// <summary>The save file is about to be read by the game: capture it or put the recorded one in place.</summary>
    public abstract void DataFolderReady(string saveFilePath);

    /// <summary>Returns the time step the frame runs with.</summary>
    public abstract float BeforeFrame(int frame, float step);

    public abstract void Finish(int frames);

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>Writes every frame's input that differs from a quiet continuation of the one before.</summary>
public sealed class ReplayRecorder : ReplaySession
{
    private readonly TextWriter _out;
    private readonly ReplayHeader _header;
    private bool _headerWritten;
    private InputFeed _quiet;
    private float _step = float.NaN;
    private bool _finished;
    // A run that never starts (no window, say) must not have emptied an earlier replay of that name:
    // the file is cut only at the first write, and one this run made is removed if nothing came.
    private readonly FileStream? _file;
    private readonly bool _madeFile;

    /// <param name="header">What shapes the run; the saved state is filled in when the data folder is known.</param>
    public ReplayRecorder(TextWriter output, ReplayHeader header)
    {
        _out = output;
        _header = header;
    }

    private ReplayRecorder(FileStream file, bool madeFile, ReplayHeader header)
        : this(new StreamWriter(file, new System.Text.UTF8Encoding(false)) { NewLine = "\n" }, header)
    {
        _file = file;
        _madeFile = madeFile;
    }

    /// <summary>Opens <paramref name="path"/> for writing, or null with the reason.</summary>
    public static ReplayRecorder? Open(string path, ReplayHeader header, out string problem)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
                Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            var file = new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            problem = "";
            return new ReplayRecorder(file, !existed, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            problem = $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
            return null;
        }
    }

    public override void DataFolderReady(string saveFilePath)
    {
        if (_headerWritten) return;
        _file?.SetLength(0);
        _out.Write(ReplayFile.HeaderText(_header with { Save = ReadSave(saveFilePath) }));
        _headerWritten = true;
    }

    public override float BeforeFrame(int frame, float step)
    {
        if (!_headerWritten) DataFolderReady("");
        InputFeed feed = Input.PendingFeed;
        if (frame == 0 || feed != _quiet)
            _out.Write(ReplayFile.InputLine(frame, feed));
        _quiet = feed.Quiet;
        if (BitConverter.SingleToInt32Bits(step) != BitConverter.SingleToInt32Bits(_step))
        {
            _out.Write(ReplayFile.StepLine(frame, step));
            _step = step;
        }
        return step;
    }

    public override void Finish(int frames)
    {
        if (_finished) return;
        _finished = true;
        if (!_headerWritten) DataFolderReady("");
        _out.Write(ReplayFile.EndLine(frames));
        _out.Flush();
        // Beside the log, not in it: a recorded run and its replay print the same log.
        Console.Error.WriteLine($"mergetide: replay recorded: {frames} frames");
    }

    public override void Dispose()
    {
        _out.Dispose();
        if (_file != null && _madeFile && !_headerWritten)
        {
            try
            {
                File.Delete(_file.Name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"replay: could not remove the empty {_file.Name}: {e.Message}");
            }
        }
        base.Dispose();
    }

    /// <summary>The save as the game will find it; a file too large to be a save is cut just past the limit, which the game still refuses.</summary>
    private static byte[]? ReadSave(string path)
    {
        if (path.Length == 0) return null;
        try
        {
            if (!File.Exists(path)) return null;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bytes = new byte[(int)Math.Min(fs.Length, Corekit.SaveFormat.MaxFileBytes + 1)];
            fs.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"replay: the save file {path} cannot be read for the recording ({e.Message.ReplaceLineEndings(" ")}); recorded as none");
            return null;
        }
    }
}

/// <summary>Feeds a recorded run's input and time steps back into the engine, frame by frame.</summary>
public sealed class ReplayPlayer(ReplayLog log) : ReplaySession
{
    private int _next;
    private float _step = 1f / 60f;

    public ReplayLog Log { get; } = log;

    /// <summary>Where a save found in a named data folder is kept while a replay puts the recorded one in its place.</summary>
    public const string KeptSuffix = ".before-replay";

    public override void DataFolderReady(string saveFilePath)
    {
        try
        {
            // Nothing is lost: a save already there is kept beside it, not overwritten.
            if (File.Exists(saveFilePath))
            {
                File.Move(saveFilePath, saveFilePath + KeptSuffix, overwrite: true);
                Console.Error.WriteLine($"mergetide: replay: the save file there is kept as {saveFilePath + KeptSuffix}");
            }
            if (Log.Header.Save is { } bytes)
            {
                if (!Corekit.SaveFile.TryWrite(saveFilePath, bytes, Engine.PosixFiles.Sync, out string problem))
                    throw new IOException(problem);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Engine.Log.Warning($"replay: the recorded save could not be put at {saveFilePath} ({e.Message.ReplaceLineEndings(" ")}); the run may differ");
        }
    }

    public override float BeforeFrame(int frame, float step)
    {
        var events = Log.Events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            var e = events[_next++];
            if (e.Feed is { } feed) Input.ApplyFeed(feed);
            if (e.Step is { } s) _step = s;
        }
        return _step;
    }

    public override void Finish(int frames) { }
}
