namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogMessage(LogLevel Severity, string Text);

public interface ILogSink
{
    void Write(LogLevel severity, string text);
}

/// <summary>
/// The engine log: one-line messages handed to every sink of the current engine context. The sinks belong to
/// whoever listens (the program, a test, a bench), so a restart of the engine keeps them.
/// </summary>
public static class Log
{
    public static void AddSink(ILogSink sink)
    {
        var sinks = EngineContext.Current.LogSinks;
        lock (sinks)
            if (!sinks.Contains(sink)) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        var sinks = EngineContext.Current.LogSinks;
        lock (sinks) sinks.Remove(sink);
    }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes to the sinks of the current engine context: the program's, or a test's own.</summary>
    public static void Write(LogLevel severity, string text)
    {
        var line = text.ReplaceLineEndings(" ");
        // background work (a save on its way to disk) logs too
        var sinks = EngineContext.Current.LogSinks;
        lock (sinks)
            for (int i = 0; i < sinks.Count; i++) sinks[i].Write(severity, line);
    }
}

/// <summary>Keeps every message, for tests and run summaries.</summary>
public sealed class ListLogSink : ILogSink
{
    private readonly List<LogMessage> _messages = new();

    public IReadOnlyList<LogMessage> Messages => _messages;

    public IEnumerable<string> Lines => _messages.Select(m => m.Text);

    public int ErrorCount { get; private set; }

    public void Write(LogLevel severity, string text)
    {
        _messages.Add(new LogMessage(severity, text));
        if (severity == LogLevel.Error) ErrorCount++;
    }

    public int Count(string text) => _messages.Count(m => m.Text == text);
}

/// <summary>Writes to standard output: the message itself, warnings and errors with their severity in front.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel severity, string text)
    {
        var line = severity switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        Console.Out.WriteLine(line);
    }
}
