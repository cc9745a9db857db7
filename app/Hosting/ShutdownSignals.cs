using System.Runtime.InteropServices;

namespace App.Hosting;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP into a request to stop: the frame loop notices it between frames and saves on
/// the main thread, where the game's state lives, before the process ends with 128 + the signal's number. The signal
/// thread only sets a flag. A second signal ends the process at once, and so does the first one when the main thread
/// has not finished its save within <see cref="GraceSeconds"/>, so a hung frame cannot keep the process alive.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    public const int GraceSeconds = 10;

    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;
    private int _count;
    private volatile bool _saved;

    public ShutdownSignals()
    {
        foreach ((PosixSignal signal, int number) in new[] { (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1) })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context => OnSignal(context, number)));
        }
    }

    /// <summary>The number of the first signal received, or 0.</summary>
    public int Received => Volatile.Read(ref _received);

    public bool StopRequested => Received != 0;

    /// <summary>The conventional exit code of a run ended by the signal.</summary>
    public int ExitCode => 128 + Received;

    /// <summary>Tells the watchdog that the main thread has saved, so the process may take its time to end.</summary>
    public void MarkSaved() => _saved = true;

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context, int number)
    {
        if (Interlocked.Increment(ref _count) > 1)
        {
            // Asked twice: the default action ends the process now.
            return;
        }

        context.Cancel = true;
        Volatile.Write(ref _received, number);
        _ = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(GraceSeconds)).ConfigureAwait(false);
            if (!_saved)
            {
                Console.Error.WriteLine($"app: the run did not stop within {GraceSeconds} s of signal {number}; ending it without a last save");
                Environment.Exit(128 + number);
            }
        });
    }
}
