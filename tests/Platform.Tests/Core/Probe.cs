using Harness;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>
/// A component that reports every step it receives, with the frame and phase it ran in, to the journal of the
/// running test. Tests steer it through <see cref="Spy"/> (seen by every probe, including during its creation step)
/// or <see cref="Then"/> (this probe only, from the moment it is set).
/// </summary>
public class Probe : Component
{
    public static Action<Probe, string>? Spy { get; set; }

    public Action<string>? Then { get; set; }

    /// <summary>Installs a journal for one test: lines "name.step@frame:phase". Removed when the world is disposed.</summary>
    public static List<string> Record(TestWorld world, Action<Probe, string>? alsoDo = null)
    {
        var lines = new List<string>();
        Spy = (p, step) =>
        {
            EngineTime t = p.Engine.Time;
            lines.Add($"{p.Name}.{step}@{t.FrameCount}:{p.Engine.Phase}");
            alsoDo?.Invoke(p, step);
        };
        world.OnDispose(() => Spy = null);
        return lines;
    }

    protected internal override void OnCreate() => Hit("create");

    protected internal override void OnEnabled() => Hit("enabled");

    protected internal override void OnDisabled() => Hit("disabled");

    protected internal override void OnFirstFrame() => Hit("first-frame");

    protected internal override void OnFrame() => Hit("frame");

    protected internal override void OnPhysicsStep() => Hit("physics");

    protected internal override void OnLateFrame() => Hit("late");

    protected internal override void OnApplicationFocus(bool focused) => Hit($"focus({focused})");

    protected internal override void OnApplicationPause(bool paused) => Hit($"pause({paused})");

    protected internal override void OnDestroyed() => Hit("destroyed");

    private void Hit(string step)
    {
        Spy?.Invoke(this, step);
        Then?.Invoke(step);
    }
}

/// <summary>A component with no steps of its own, for hosting routines and being looked up.</summary>
public class Host : Component;

/// <summary>Reports the systems' phases to a journal.</summary>
public sealed class SystemSpy(List<string> lines) : EngineSystem
{
    protected internal override void Simulate(float step) => Add("simulate");

    protected internal override void DeliverTriggers() => Add("triggers");

    protected internal override void DeliverPointerEvents() => Add("pointer");

    protected internal override void Animate(float delta) => Add("animate");

    protected internal override void LateUpdate(float delta) => Add("camera");

    protected internal override void Render() => Add("render");

    private void Add(string what) => lines.Add($"system.{what}@{Engine.Time.FrameCount}:{Engine.Phase}");
}
