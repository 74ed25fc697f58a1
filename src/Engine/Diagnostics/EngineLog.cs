namespace Engine.Diagnostics;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Fatal = 4,
}

/// <summary>Where log lines end up: the console, a file, a test's list.</summary>
public interface ILogTarget
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The one log sink of the process. Everything that reports (the engine, Raylib's own log, the framework's
/// log helper) goes through here, so secrets are redacted in one place and consoles can listen in.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static readonly List<string> Secrets = new();
    private static ILogTarget target = new StandardErrorLogTarget();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised after a line was written (level, redacted message, stack trace or empty).</summary>
    public static event Action<LogLevel, string, string>? MessageLogged;

    public static ILogTarget Target
    {
        get { lock (Gate) return target; }
        set { lock (Gate) target = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>Registers a value that must never appear in a log line (a key, a token, a password).</summary>
    public static void AddSecret(string secret)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length < 4) return;
        lock (Gate)
        {
            if (!Secrets.Contains(secret)) Secrets.Add(secret);
        }
    }

    public static string Redact(string message)
    {
        lock (Gate)
        {
            foreach (var s in Secrets)
                message = message.Replace(s, "***", StringComparison.Ordinal);
        }
        return message;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Fatal(string message) => Write(LogLevel.Fatal, message);

    public static void Exception(Exception exception, string context)
        => Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "");

    public static void Write(LogLevel level, string message, string stackTrace = "")
    {
        if (level < MinimumLevel) return;
        var text = Redact(message ?? "");
        ILogTarget t;
        Action<LogLevel, string, string>? listeners;
        lock (Gate)
        {
            t = target;
            listeners = MessageLogged;
        }
        try
        {
            t.Write(level, stackTrace.Length > 0 && level >= LogLevel.Error ? text + "\n" + Redact(stackTrace) : text);
        }
        catch
        {
            // A failing log target must never take the frame loop down with it.
        }
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<LogLevel, string, string>)d)(level, text, stackTrace); }
            catch { /* a listener that throws is ignored, the log goes on */ }
        }
    }

    /// <summary>Back to the process defaults; tests call this between cases.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Secrets.Clear();
            target = new StandardErrorLogTarget();
            MessageLogged = null;
        }
        MinimumLevel = LogLevel.Info;
    }
}

public sealed class StandardErrorLogTarget : ILogTarget
{
    private static readonly TextWriter Err = OpenStandardError();

    // On Linux and macOS a standard error that is a pipe or a terminal is written as a plain stream: the console's
    // own writer sets the terminal up on its first line (its key database, its signal handling), some tens of
    // milliseconds on the main thread at start for a stream that only ever takes whole lines. A file keeps the
    // console's writer, which writes at the file's shared end where a file stream would write at a position of its
    // own over what others wrote there. Elsewhere, or without the handle, the console too.
    private static TextWriter OpenStandardError()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            try
            {
                var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(2, ownsHandle: false);
                if (!handle.IsInvalid)
                {
                    var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
                    if (!stream.CanSeek) return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                    stream.Dispose();
                }
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
            {
                // A closed or unusable standard error: the console copes with it as it always did.
            }
        }
#pragma warning disable RS0030 // the log sink is the one place that may write to the console
        return System.Console.Error;
#pragma warning restore RS0030
    }

    public void Write(LogLevel level, string message)
    {
        lock (Err)
        {
            try
            {
                Err.WriteLine($"[{level}] {message}");
            }
            catch (IOException)
            {
                // Nobody reads the stream any more (a closed pipe): the line goes nowhere, as with the console.
            }
        }
    }
}

/// <summary>Keeps lines in memory; used by tests and the developer console.</summary>
public sealed class MemoryLogTarget : ILogTarget
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public bool Contains(LogLevel level, string fragment)
        => Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
}
