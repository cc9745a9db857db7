using System.Globalization;

namespace Platform.Diagnostics;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>Where log lines take their time from: the frame and the clocks of the engine that runs.</summary>
public interface ILogClock
{
    /// <summary>Frames begun so far; 0 before the first frame, when lines carry no time.</summary>
    long Frame { get; }

    /// <summary>Game seconds at the start of the frame.</summary>
    double GameSeconds { get; }

    /// <summary>Real seconds (the simulated ones in a headless run), which go on while game time stands still.</summary>
    double RealSeconds { get; }
}

/// <summary>
/// One line of the engine log: when it was written (the frame and the game time, once frames run), the object it
/// concerns when there is one, and the exception it reports, whole.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context)
{
    /// <summary>The frame the line was written in; 0 outside the frame loop's run (start-up, tools).</summary>
    public long Frame { get; init; }

    /// <summary>Game seconds at the start of that frame.</summary>
    public double GameSeconds { get; init; }

    public Exception? Exception { get; init; }

    /// <summary>For a line that stands for a failure repeated since it was last logged: how many times it came again.</summary>
    public int Repeats { get; init; }

    public override string ToString()
    {
        string level = Level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "log",
        };
        string when = Frame > 0 ? string.Create(CultureInfo.InvariantCulture, $" frame {Frame} at {GameSeconds:0.000}s:") : string.Empty;
        return Context is null
            ? string.Create(CultureInfo.InvariantCulture, $"[{level}]{when} {Message}")
            : string.Create(CultureInfo.InvariantCulture, $"[{level}]{when} {Message} (context: {Context})");
    }
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log. Class-level on purpose: content loading, the preference store and the SDK all log before or
/// outside any scene. Sinks decide where lines go (standard error, the log file, a test's capture).
/// <para>
/// Every line carries the frame and game time of the engine that runs (<see cref="UseClock"/>), once frames run. An
/// exception is written whole: its type, message and stack, and every inner exception with theirs. A failure that
/// comes back frame after frame (the same exception type and message, thrown from the same place; an exception
/// that was never thrown has no place and is always written) is written whole
/// the first time; after that it is only counted, and once a second of real time (simulated in a headless run) one
/// line with the count stands for the repeats, so a broken step costs a line a second and not sixty stack traces.
/// A failure that stays away for a whole second is forgotten: if it comes back it is written whole again.
/// </para>
/// </summary>
public static class Log
{
    /// <summary>Real seconds over which a repeated failure is counted before one line reports it.</summary>
    public const double RepeatWindowSeconds = 1.0;

    private static readonly object Gate = new();
    private static readonly Dictionary<RepeatKey, Repeat> Repeats = [];
    private static readonly System.Diagnostics.Stopwatch RealTime = System.Diagnostics.Stopwatch.StartNew();
    private static ILogClock? _clock;
    private static ILogSink[] _sinks = [];
    private static bool _repeatsKept;

    /// <summary>Lines below this level are dropped before they reach any sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Lines take their time from <paramref name="clock"/> from now on (null: from nothing).</summary>
    public static void UseClock(ILogClock? clock) => _clock = clock;

    /// <summary>Stops taking time from <paramref name="clock"/>, if it is the one in use.</summary>
    public static void ForgetClock(ILogClock clock) => Interlocked.CompareExchange(ref _clock, null, clock);

    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Writes <paramref name="exception"/> whole, or counts it while it keeps coming back (see the class).</summary>
    public static void Exception(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (LogLevel.Error < MinimumLevel)
        {
            return;
        }

        // An exception that was never thrown has no place to come back from: each is its own.
        string? site = ThrowSite(exception);
        if (site is null)
        {
            Emit(new LogEntry(LogLevel.Error, exception.ToString(), context) { Exception = exception });
            return;
        }

        var key = new RepeatKey(exception.GetType(), exception.Message, site);
        double now = Now();
        LogEntry entry;
        lock (Gate)
        {
            if (Repeats.TryGetValue(key, out Repeat? repeat))
            {
                repeat.Count++;
                repeat.Context = context;
                if (now < repeat.Since + RepeatWindowSeconds)
                {
                    return;
                }

                entry = CloseSecond(key, repeat, now);
            }
            else
            {
                Repeats[key] = new Repeat(now);
                _repeatsKept = true;
                entry = new LogEntry(LogLevel.Error, exception.ToString(), context) { Exception = exception };
            }
        }

        Emit(entry);
    }

    public static void Write(LogLevel level, string message, object? context = null)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        Emit(new LogEntry(level, message, context));
    }

    /// <summary>
    /// Writes the count of every repeated failure whose second is over, and forgets the failures that did not come
    /// back in it. The frame loop calls it once a frame; it costs nothing while no failure has been logged lately.
    /// </summary>
    public static void FlushRepeats()
    {
        if (!_repeatsKept)
        {
            return;
        }

        double now = Now();
        List<LogEntry>? lines = null;
        lock (Gate)
        {
            foreach ((RepeatKey key, Repeat repeat) in Repeats)
            {
                if (now < repeat.Since + RepeatWindowSeconds)
                {
                    continue;
                }

                if (repeat.Count > 0)
                {
                    (lines ??= []).Add(CloseSecond(key, repeat, now));
                }
                else
                {
                    Repeats.Remove(key);
                }
            }

            _repeatsKept = Repeats.Count > 0;
        }

        // Written outside the gate: a sink may log in turn.
        foreach (LogEntry line in lines ?? [])
        {
            Emit(line);
        }
    }

    /// <summary>Drops every sink, the clock and the failures kept, and restores the default level. Only the test harness and the app's start call it.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _sinks = [];
            _clock = null;
            Repeats.Clear();
            _repeatsKept = false;
        }

        MinimumLevel = LogLevel.Info;
    }

    // Under the gate: the line for the repeats counted so far; the next second starts counting afresh.
    private static LogEntry CloseSecond(RepeatKey key, Repeat repeat, double now)
    {
        string message = string.Create(
            CultureInfo.InvariantCulture,
            $"{key.Type.FullName}: {key.Message} (again {repeat.Count} {(repeat.Count == 1 ? "time" : "times")} in the last {now - repeat.Since:0.0} s)");
        var line = new LogEntry(LogLevel.Error, message, repeat.Context) { Repeats = repeat.Count };
        repeat.Since = now;
        repeat.Count = 0;
        return line;
    }

    private static void Emit(LogEntry entry)
    {
        if (_clock is { Frame: > 0 } clock)
        {
            entry = entry with { Frame = clock.Frame, GameSeconds = clock.GameSeconds };
        }

        ILogSink[] sinks = _sinks;
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A full disk or a closed stream must not take the game down with it.
            }
        }
    }

    private static double Now() => _clock is { } clock ? clock.RealSeconds : RealTime.Elapsed.TotalSeconds;

    /// <summary>Where the exception was thrown: the first line of its stack (the method, and the line when known).</summary>
    private static string? ThrowSite(Exception exception)
    {
        string? stack = exception.StackTrace;
        if (string.IsNullOrEmpty(stack))
        {
            return null;
        }

        int end = stack.IndexOf('\n', StringComparison.Ordinal);
        return (end < 0 ? stack : stack[..end]).Trim();
    }

    private readonly record struct RepeatKey(Type Type, string Message, string Site);

    private sealed class Repeat(double since)
    {
        public double Since { get; set; } = since;

        public int Count { get; set; }

        public object? Context { get; set; }
    }
}

/// <summary>Writes every line to standard error.</summary>
public sealed class StandardErrorLogSink : ILogSink
{
    public void Write(in LogEntry entry) => System.Console.Error.WriteLine(entry.ToString());
}

/// <summary>Appends every line to a file, flushing each line so a crash keeps what was logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _writer.WriteLine(entry.ToString());
        }
    }

    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps every line in memory, for tests that check what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    private readonly object _gate = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}
