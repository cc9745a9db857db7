using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Preferences;
using Platform.UI;

namespace Harness;

/// <summary>
/// The real engine on a simulated clock, with scripted pointer input and a captured log. Every test builds a fresh
/// one; building it also resets the class-level state of the run (log sinks, preferences, assets, random source),
/// so no test sees what the one before it left behind.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly List<Action> _disposers = [];

    public TestWorld(float frameSeconds = DefaultFrameSeconds, int? seed = 12345, IPreferenceStore? preferences = null)
    {
        ResetProcessState();
        FrameSeconds = frameSeconds;
        Clock = new SimulatedClock();
        Engine = new Engine(Clock);
        Engine.Pointer.UseSource(Pointer);
        Log.AddSink(LogCapture);
        Log.MinimumLevel = LogLevel.Debug;
        GameRandom.Initialize(seed);
        Preferences.Use(preferences ?? new MemoryPreferenceStore());
    }

    public Engine Engine { get; }

    public SimulatedClock Clock { get; }

    public ScriptedPointer Pointer { get; } = new();

    public CapturingLogSink LogCapture { get; } = new();

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameSeconds { get; set; }

    public long Frame => Engine.Time.FrameCount;

    public float Now => Engine.Time.Now;

    /// <summary>Resets every class-level holder of the platform. Called by the constructor; only test code calls it.</summary>
    public static void ResetProcessState()
    {
        Log.Reset();
        Preferences.Reset();
        AssetLibrary.Reset();
        Addressables.Reset();
        GameRandom.Initialize(null);
        Platform.Haptics.Haptics.Reset();
        Platform.Services.ServiceClients.Reset();
    }

    /// <summary>Registers work to run when the world is disposed (resets of game-level statics, temp folders).</summary>
    public void OnDispose(Action action) => _disposers.Add(action);

    public SceneObject Create(string name, Vector3 position = default, Transform? parent = null)
    {
        SceneObject o = Engine.CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    public T Add<T>(string name = "object")
        where T : Component, new() => Create(name).AddComponent<T>();

    /// <summary>Runs one frame after moving the clock by <see cref="FrameSeconds"/>.</summary>
    public void Step()
    {
        Clock.Advance(FrameSeconds);
        Engine.RunFrame();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = Clock.RealSeconds + seconds - 1e-9;
        while (Clock.RealSeconds < end)
        {
            Step();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 30f, string? what = null)
    {
        double end = Clock.RealSeconds + maxSeconds;
        while (!condition())
        {
            if (Clock.RealSeconds >= end)
            {
                throw new Xunit.Sdk.XunitException($"Still waiting after {maxSeconds} s: {what ?? "condition"}");
            }

            Step();
        }
    }

    // ---- pointer, in pixels from the bottom-left ----

    public void Press(float x, float y) => Pointer.Press(new Vector2(x, y));

    public void MoveTo(float x, float y) => Pointer.MoveTo(new Vector2(x, y));

    public void Release() => Pointer.Release();

    /// <summary>A press and a release at one point, one frame each, as a finger does.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Step();
        Release();
        Step();
    }

    /// <summary>A tap at the centre of <paramref name="element"/>'s rectangle on screen.</summary>
    public void Tap(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Vector2 centre = element.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Tap(centre.X, centre.Y);
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> over <paramref name="seconds"/>, and holds there.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds)
    {
        Pointer.Press(from);
        Step();
        int frames = Math.Max(1, (int)MathF.Round(seconds / FrameSeconds));
        for (int i = 1; i <= frames; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public IEnumerable<string> Errors => LogCapture.Errors;

    public void Dispose()
    {
        foreach (Action a in _disposers)
        {
            a();
        }

        Engine.Dispose();
        Log.RemoveSink(LogCapture);
    }
}
