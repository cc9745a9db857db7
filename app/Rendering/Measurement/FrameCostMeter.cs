using System.Diagnostics;
using System.Globalization;

namespace App.Rendering.Measurement;

/// <summary>
/// The process's CPU time and the wall time per frame over the frames after a warm-up, which leaves out start-up,
/// the first compilations and the shader builds. CPU time counts every thread of the process, the graphics driver's
/// included, which is where a software renderer does its drawing.
/// </summary>
internal sealed class FrameCostMeter
{
    private readonly int _warmUpFrames;
    private readonly string _program;
    private long _frames;
    private TimeSpan _cpuAtStart;
    private long _wallAtStart;
    private long _allocatedAtStart;

    public FrameCostMeter(string program, int warmUpFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpFrames);
        _program = program;
        _warmUpFrames = warmUpFrames;
        if (warmUpFrames == 0)
        {
            Start();
        }
    }

    public long MeasuredFrames => Math.Max(0, _frames - _warmUpFrames);

    /// <summary>Call once a frame has been presented.</summary>
    public void FrameDone()
    {
        _frames++;
        if (_frames == _warmUpFrames)
        {
            Start();
        }
    }

    /// <summary>One JSON line with the figures, or null when the run ended inside its warm-up.</summary>
    public string? Report()
    {
        long n = MeasuredFrames;
        if (n == 0)
        {
            return null;
        }

        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / n;
        double wallMs = Stopwatch.GetElapsedTime(_wallAtStart).TotalMilliseconds / n;
        double allocated = (GC.GetTotalAllocatedBytes() - _allocatedAtStart) / (double)n;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"frameCost\":true,\"program\":\"{_program}\",\"frames\":{n},\"cpuMsPerFrame\":{cpuMs:0.000},\"wallMsPerFrame\":{wallMs:0.000},\"allocatedBytesPerFrame\":{allocated:0}}}");
    }

    private void Start()
    {
        _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        _wallAtStart = Stopwatch.GetTimestamp();
        _allocatedAtStart = GC.GetTotalAllocatedBytes();
    }
}
