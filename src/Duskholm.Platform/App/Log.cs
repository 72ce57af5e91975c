namespace Duskholm.Platform;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Diagnostic detail.</summary>
    Info,

    /// <summary>Something went wrong and was handled.</summary>
    Warning,

    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>The game's log: a file in the data folder, warnings and errors also on standard error.</summary>
public static class Log
{
    // The ad callbacks' worker threads and a crash on any thread write here as well as the main thread.
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Path of the log file, once one is open.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Whether warnings and errors are echoed to standard error.</summary>
    public static bool EchoToStderr { get; set; } = true;

    /// <summary>Raised for every line, on the thread that logged it. Tests listen here.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Opens (appending) the log file; failures leave the log on standard error only.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            Close();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                OpenStream(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FilePath = null;
                Console.Error.WriteLine($"warning: cannot open log file {path}: {e.Message}");
            }
        }
    }

    // Tests hand in a disk that fills up.
    internal static void OpenStream(Stream stream, string path)
    {
        lock (Gate)
        {
            Close();
            _file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = path;
        }
    }

    /// <summary>Writes a diagnostic line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at a level.</summary>
    public static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        lock (Gate)
        {
            if (_file != null)
            {
                try
                {
                    _file.WriteLine($"{DateTime.UtcNow:O} {tag}: {message}");
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    GoQuiet(e);
                }
            }
            if (EchoToStderr && level != LogLevel.Info) Console.Error.WriteLine($"{tag}: {message}");
        }
        Written?.Invoke(level, message);
    }

    // A full disk or a lost drive must not end the game: the file is dropped and said so once.
    static void GoQuiet(Exception e)
    {
        var file = _file;
        _file = null;
        Console.Error.WriteLine($"warning: cannot write the log file {FilePath} ({e.Message}); the log stays quiet from here on");
        FilePath = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception disposeError) when (disposeError is IOException or ObjectDisposedException)
        {
            // Its last buffered line is lost with it.
        }
    }

    internal static void Reset()
    {
        Written = null;
    }

    /// <summary>Closes the log file.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // Nothing more can be said about a log that cannot be written.
            }
            _file = null;
        }
    }
}
