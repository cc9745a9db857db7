/*
 * Keeps a rolling window of log lines, the custom keys and the user id in memory, and on an
 * exception saves a snapshot of them as a JSON file and records a crash event. Both public report
 * methods go through Report. One lock guards the window, keys, user id and report number, and is
 * let go before the file is written. A per-thread flag marks a report in progress, which stops
 * reports from nesting and keeps their own log output out of the window.
 */
using System.Globalization;
using Platform.Diagnostics;
using Platform.Services.Events;
using Platform.Storage;

namespace Platform.Services.Crashes;

/// <summary>
/// The crash reporter over the data directory's crashes folder. It listens to the engine log (add it as a sink) so a
/// report carries the lines that led up to it. Every report is written before the call returns, a fatal one pushed
/// to the disk, and the event store is flushed with it so the frame's records are not lost with the process.
/// </summary>
public sealed class LocalCrashReporter : ICrashReporter, ILogSink
{
    public const string ClientName = "crash_reporter";
    public const int MaxCustomKeys = 64;
    public const int MaxTextLength = 1024;

    private readonly ServiceEnvironment _env;
    private readonly CrashReporterSettings _settings;
    private readonly string? _directory;
    private readonly Queue<CrashLogLine> _log = new();
    private readonly List<KeyValuePair<string, string>> _customKeys = [];
    private readonly DropNotice _drops = new();
    private readonly object _gate = new();
    private string? _userId;
    private bool _collectionEnabled;
    /// <summary>
    /// Numbers this instance's reports, starting from 1, to keep their file names apart.
    /// </summary>
    private int _written;

    /// <summary>
    /// Each thread has its own flag, so one thread's report does not silence another's. The field
    /// is static because ThreadStatic requires it, so reporters used on the same thread share it.
    /// </summary>
    [ThreadStatic]
    private static bool _reporting;

    public LocalCrashReporter(ServiceEnvironment env, CrashReporterSettings settings)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(settings);
        _env = env;
        _settings = settings;
        // Sets the field, not the property, so the configured starting value records no collection
        // event.
        _collectionEnabled = settings.CollectionEnabled;
        _directory = env.DataDirectory is { } dir ? Path.Combine(Path.GetFullPath(dir), "crashes") : null;
    }

    /// <summary>Where reports go; null when the run keeps no files.</summary>
    public string? Directory => _directory;

    public bool IsCollectionEnabled
    {
        get => _collectionEnabled;
        set
        {
            _collectionEnabled = value;
            if (value)
            {
                _drops.Cleared();
            }

            // Recorded on each assignment, even when the value stays the same.
            _env.Events.Record(EventKinds.Collection, ClientName, "crash_collection", EventParameter.Integer("enabled", value ? 1 : 0));
        }
    }

    /// <summary>
    /// The prefix tells the app's own lines from engine log entries, which arrive through
    /// ILogSink.Write.
    /// </summary>
    public void Log(string message) => Remember("[app] " + message);

    public void LogException(Exception exception) => Report(exception, isFatal: false);

    public void ReportUnhandled(Exception exception, bool isFatal) => Report(exception, isFatal);

    public void SetCustomKey(string key, string value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Diagnostics.Log.Warning("Crash reporter: a custom key without a name was ignored.");
            return;
        }

        // Cut before the look-up, so two names that share their first 1,024 characters count as
        // one key and the list holds no duplicates.
        key = Cut(key);
        lock (_gate)
        {
            int at = _customKeys.FindIndex(k => k.Key == key);
            // A full list refuses only new names; the value of a key already present can still
            // change.
            if (at < 0 && _customKeys.Count == MaxCustomKeys)
            {
                // Logged while the lock is held. If the log passes the line to this sink on the
                // same thread, Remember takes the lock again, which works because lock is
                // re-entrant.
                Diagnostics.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Crash reporter: custom key '{key}' ignored: reports carry at most {MaxCustomKeys} keys."));
                return;
            }

            var entry = new KeyValuePair<string, string>(key, Cut(value ?? string.Empty));
            if (at < 0)
            {
                _customKeys.Add(entry);
            }
            else
            {
                _customKeys[at] = entry;
            }
        }
    }

    public void SetUserId(string identifier)
    {
        lock (_gate)
        {
            // Null clears the user, and the report then shows a null id; an empty string is kept
            // as it is.
            _userId = identifier is null ? null : Cut(identifier);
        }
    }

    void ILogSink.Write(in LogEntry entry)
    {
        if (!_reporting)
        {
            Remember(entry.ToString());
        }
    }

    private void Remember(string text)
    {
        lock (_gate)
        {
            // Must come before the count check: with a limit of 0 the empty queue would look full,
            // and Dequeue would throw.
            if (_settings.LogLines == 0)
            {
                return;
            }

            // With a limit of 64, the 65th line pushes out the oldest.
            if (_log.Count == _settings.LogLines)
            {
                _log.Dequeue();
            }

            _log.Enqueue(new CrashLogLine(_env.UtcNow, text));
        }
    }

    private void Report(Exception exception, bool isFatal)
    {
        // A null exception is ignored, and so is one reported on this thread while it is already
        // writing a report.
        if (exception is null || _reporting)
        {
            return;
        }

        // Set just before the try, so the finally clears it on each way out, including the early
        // return when collection is off.
        _reporting = true;
        try
        {
            if (!_collectionEnabled)
            {
                _drops.Dropped("off", "Crash reporter: collection is off; reports are not written.");
                return;
            }

            CrashReport report;
            int number;
            // The number and the copied lists are taken together under the lock, so other threads
            // can go on logging while the JSON is written.
            lock (_gate)
            {
                number = ++_written;
                report = new CrashReport(_env.UtcNow, isFatal, exception, [.. _log], [.. _customKeys], _userId,
                    _env.Device.InstallId, _env.Engine.Application.Version, _env.Engine.Time.FrameCount);
            }

            string? path = null;
            if (_directory is not null)
            {
                System.IO.Directory.CreateDirectory(_directory);
                // The time leads, so names sort by it; the number keeps two reports from the same
                // millisecond in separate files.
                string stamp = report.Utc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
                path = Path.Combine(_directory, string.Create(CultureInfo.InvariantCulture, $"{stamp}-{(isFatal ? "fatal" : "non-fatal")}-{number}.json"));
                AtomicFile.WriteAllText(path, CrashReportWriter.ToJson(report), durable: isFatal);
            }

            // Comes after the write, so a file named in the event has already been written.
            // Without a directory the event is still recorded, with an empty file name.
            _env.Events.Record(EventKinds.Crash, ClientName, exception.GetType().FullName ?? "Exception",
                EventParameter.Text("kind", isFatal ? "fatal" : "non-fatal"),
                EventParameter.Text("message", exception.Message),
                EventParameter.Text("file", path ?? string.Empty));
            if (isFatal)
            {
                _env.Events.Flush();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The flag is still set here, so this line does not enter the window of later reports
            // through this thread.
            Diagnostics.Log.Error($"Crash reporter: could not write the report of {exception.GetType().Name} to {_directory} ({DamagedFile.Reason(ex)}).");
        }
        finally
        {
            _reporting = false;
        }
    }

    /// <summary>
    /// Counts UTF-16 units: 1,024 pass whole, and a text of 1,025 loses its last one.
    /// </summary>
    private static string Cut(string text) => text.Length <= MaxTextLength ? text : text[..MaxTextLength];
}
