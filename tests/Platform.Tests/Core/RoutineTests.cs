/*
 * Drives routines through a TestWorld and checks when they resume, in what order, and what ends
 * them. A test starts an iterator on a Launcher or a Host, steps the world a fixed number of
 * frames, then compares what the body wrote down (frame and phase, names or a counter) with the
 * expected text or count. Wait names such as "0.05s" or "real1s" are turned into waits by WaitOf
 * and Seconds, so a case can be written as plain data. Bodies report through captured locals,
 * which is why they are local functions.
 */
using System.Collections;
using Harness;
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>Starts a routine once, in the phase it is told to.</summary>
    private sealed class Launcher : Component
    {
        /// <summary>
        /// Compared with the phase passed to Launch; a call made from a different phase leaves Body
        /// waiting for its turn.
        /// </summary>
        public FramePhase StartIn { get; set; }

        public Func<IEnumerator>? Body { get; set; }

        /// <summary>
        /// Frame in which the routine was started. Resumptions are reported relative to it, so
        /// "1:Routines" means the routines pass of the following frame.
        /// </summary>
        public long StartFrame { get; private set; }

        /// <summary>
        /// Called from the physics step, the frame step and, for the Dispatch cases, from an action
        /// posted to the main thread. Whichever call matches StartIn takes the body; later ones
        /// find null and return.
        /// </summary>
        public void Launch(FramePhase phase)
        {
            if (Body is null || phase != StartIn)
            {
                return;
            }

            Func<IEnumerator> body = Body;
            // Cleared before starting, because OnFrame and OnPhysicsStep come round again in later
            // frames and would otherwise start another copy.
            Body = null;
            StartFrame = Engine.Time.FrameCount;
            StartRoutine(body());
        }

        protected internal override void OnPhysicsStep() => Launch(FramePhase.Physics);

        protected internal override void OnFrame() => Launch(FramePhase.Frame);
    }

    // Frames as long as a physics step, so every frame has exactly one.
    [Theory]
    [InlineData(FramePhase.Frame, "null", "1:Routines")]
    [InlineData(FramePhase.Frame, "next", "1:Routines")]
    [InlineData(FramePhase.Frame, "0s", "1:Routines")]
    [InlineData(FramePhase.Frame, "-1s", "1:Routines")]
    [InlineData(FramePhase.Frame, "real0s", "1:Routines")]
    [InlineData(FramePhase.Frame, "true", "1:Routines")]
    [InlineData(FramePhase.Physics, "0s", "1:Routines")]
    [InlineData(FramePhase.Physics, "null", "1:Routines")]
    [InlineData(FramePhase.Physics, "true", "1:Routines")]
    [InlineData(FramePhase.Dispatch, "0s", "1:Routines")]
    [InlineData(FramePhase.Frame, "0.05s", "3:Routines")]
    [InlineData(FramePhase.Frame, "real0.05s", "3:Routines")]
    [InlineData(FramePhase.Frame, "null null", "1:Routines 2:Routines")]
    [InlineData(FramePhase.Dispatch, "end", "0:EndOfFrame")]
    [InlineData(FramePhase.Frame, "end", "0:EndOfFrame")]
    [InlineData(FramePhase.Dispatch, "end end", "0:EndOfFrame 1:EndOfFrame")]
    [InlineData(FramePhase.Dispatch, "physics", "0:Physics")]
    [InlineData(FramePhase.Physics, "physics", "0:Physics")]
    [InlineData(FramePhase.Frame, "physics physics", "1:Physics 2:Physics")]
    [InlineData(FramePhase.Frame, "physics 0s", "1:Physics 2:Routines")]
    public void WaitResumesInTheExpectedFrameAndPhase(FramePhase startIn, string waits, string expected)
    {
        // With frame and physics step of equal length, a physics wait has one step per frame to
        // resume in, so the frame offsets in the cases are exact.
        using var w = new TestWorld(frameSeconds: Engine.DefaultFixedStep);
        Launcher launcher = w.Add<Launcher>();
        w.Step(2);
        var resumed = new List<string>();
        // NaN equals no step length, so the final comparison fails if the body did not get past a
        // physics wait.
        float deltaAfterPhysicsWait = float.NaN;
        IEnumerator Body()
        {
            // Waits run one after another in a single routine. For "physics 0s" started in the
            // frame step, physics has already run, so the first ends in frame 1; the zero wait
            // begun there skips that frame's routines pass and ends in frame 2.
            foreach (string wait in waits.Split(' '))
            {
                yield return WaitOf(wait);
                resumed.Add($"{w.Frame - launcher.StartFrame}:{w.Engine.Phase}");
                if (wait == "physics")
                {
                    deltaAfterPhysicsWait = w.Engine.Time.Delta;
                }
            }
        }

        launcher.StartIn = startIn;
        launcher.Body = Body;
        if (startIn == FramePhase.Dispatch)
        {
            // Posted work runs in the dispatch phase of the next frame stepped, which gives the
            // test a start earlier in the frame than physics.
            w.Engine.MainThread.Post(() => launcher.Launch(FramePhase.Dispatch));
        }

        w.Step(6);

        // The start must fall in the first of the six frames: after 2 + 6 steps the frame is 8,
        // and 8 - 6 + 1 = 3.
        Assert.Equal(w.Frame - 6 + 1, launcher.StartFrame);
        Assert.Equal(expected, string.Join(' ', resumed));
        if (waits.Contains("physics", StringComparison.Ordinal))
        {
            Assert.Equal(Engine.DefaultFixedStep, deltaAfterPhysicsWait);
        }

        Assert.Empty(w.Errors);
    }

    [Fact]
    public void BodyRunsToItsFirstWaitBeforeStartReturns()
    {
        using var w = new TestWorld();
        Host h = w.Add<Host>();
        var trail = new List<string>();
        IEnumerator Body()
        {
            trail.Add("before");
            // Yielding an iterator runs it at once up to its own first wait, so "nested" is on the
            // trail before StartRoutine returns.
            yield return Nested();
            trail.Add("after");
        }

        IEnumerator Nested()
        {
            trail.Add("nested");
            yield return null;
        }

        Routine r = h.StartRoutine(Body());

        Assert.Equal(["before", "nested"], trail);
        Assert.False(r.IsFinished);
        w.Step();
        // One step ends the nested wait and carries the outer body on in the same frame; returning
        // from a nested iterator costs no extra frame.
        Assert.Equal(["before", "nested", "after"], trail);
        Assert.True(r.IsFinished);
    }

    [Theory]
    [InlineData("1s", "1s", "A B")]
    [InlineData("1s", "0.99s", "B A")]
    [InlineData("flag", "flag", "A B")]
    [InlineData("real1s", "real1s", "A B")]
    public void WaitsThatEndTogetherResumeByDueTimeThenStartOrder(string waitA, string waitB, string expected)
    {
        using var w = new TestWorld();
        Host h = w.Add<Host>();
        bool flag = false;
        var order = new List<string>();
        var frames = new List<long>();
        IEnumerator Body(string name, string wait)
        {
            // "flag" is handled here since it needs this test's local variable; WaitOf would try
            // to parse it as a number of seconds.
            yield return wait == "flag" ? Wait.Until(() => flag) : WaitOf(wait);
            order.Add(name);
            frames.Add(w.Frame);
        }

        w.Step();
        h.StartRoutine(Body("A", waitA));
        h.StartRoutine(Body("B", waitB));
        w.Step(30);
        // Raised between frames, so both conditions turn true for the same pass and start order
        // has to decide. The 90 frames in total also outlast the one-second waits.
        flag = true;
        w.Step(60);

        Assert.Equal(expected, string.Join(' ', order));
        if (waitA == waitB)
        {
            // Checked for equal waits alone: 1s and 0.99s need not end in the same frame, and for
            // them the order is the whole point.
            Assert.Equal(frames[0], frames[1]);
        }
    }

    [Theory]
    [InlineData("deactivate host, reactivate")]
    [InlineData("deactivate parent, reactivate")]
    [InlineData("destroy host")]
    [InlineData("stop")]
    public void EndedRoutineNeverResumes(string how)
    {
        using var w = new TestWorld();
        SceneObject parent = w.Create("parent");
        Host h = w.Create("host", parent: parent.Transform).AddComponent<Host>();
        int steps = 0;
        IEnumerator Body()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                steps++;
            }
        }

        Routine r = h.StartRoutine(Body());
        w.Step(10);
        int before = steps;
        // Guards the test itself: without at least one resumption beforehand, an unchanged counter
        // at the end would prove nothing.
        Assert.True(before > 0);

        switch (how)
        {
            case "deactivate host, reactivate":
                h.SceneObject.SetActive(false);
                // Lets a frame pass with the host inactive before it is switched on again; the
                // reactivation must not bring the routine back.
                w.Step();
                h.SceneObject.SetActive(true);
                break;
            case "deactivate parent, reactivate":
                parent.SetActive(false);
                w.Step();
                parent.SetActive(true);
                break;
            case "destroy host":
                h.SceneObject.Destroy();
                break;
            default:
                r.Stop();
                // Stopping a routine that has already ended must do nothing and log no error.
                r.Stop();
                break;
        }

        // A second is about ten times the 0.1 s wait, so a routine still alive would have raised
        // the counter.
        w.RunFor(1);

        Assert.Equal(before, steps);
        Assert.True(r.IsFinished);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData("deactivate", "end")]
    [InlineData("deactivate", "wait")]
    [InlineData("deactivate", "nested")]
    [InlineData("destroy", "end")]
    [InlineData("destroy", "wait")]
    [InlineData("destroy", "nested")]
    public void RoutineThatSwitchesOffItsOwnHostFinishesTheStepThenEnds(string how, string then)
    {
        using var w = new TestWorld();
        Host h = w.Add<Host>();
        bool completed = false;
        bool ranOn = false;
        // Sets the flag before its first wait, so the test notices even if the nested iterator is
        // merely begun after the host went off.
        IEnumerator Nested()
        {
            ranOn = true;
            yield return null;
        }

        IEnumerator Body()
        {
            yield return null;
            if (how == "deactivate")
            {
                h.SceneObject.SetActive(false);
            }
            else
            {
                h.SceneObject.Destroy();
            }

            // Switching off the host does not cut the body short: code up to the next yield still
            // runs. What is yielded then is dropped, and with "end" the body simply returns.
            completed = true;
            if (then == "wait")
            {
                yield return null;
                ranOn = true;
            }
            else if (then == "nested")
            {
                yield return Nested();
                ranOn = true;
            }
        }

        Routine r = h.StartRoutine(Body());
        // The first frame resumes the body past its opening wait; the other two give a routine
        // that wrongly survived the chance to run on.
        w.Step(3);

        Assert.True(completed);
        Assert.False(ranOn);
        Assert.True(r.IsFinished);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void ExceptionInARoutineEndsOnlyThatRoutine()
    {
        using var w = new TestWorld();
        Host h = w.Add<Host>();
        int steady = 0;
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        IEnumerator Steady()
        {
            while (true)
            {
                yield return null;
                steady++;
            }
        }

        Routine bad = h.StartRoutine(Throws());
        h.StartRoutine(Steady());
        // Here the condition throws while being tested, not the body, so the failure reaches the
        // engine by a different way from the first routine's.
        Routine conditionBad = h.StartRoutine(ThrowingCondition());
        w.Step(5);

        Assert.True(bad.IsFinished);
        Assert.True(conditionBad.IsFinished);
        // One resumption in each of the five frames, so the failure of the routine started before
        // it did not cost this one a pass.
        Assert.Equal(5, steady);
        // Two messages, "routine failed" and "condition failed", each logged once; a condition
        // tested again after throwing would add more.
        Assert.Equal(2, w.Errors.Count(e => e.Contains("failed", StringComparison.Ordinal)));
    }

    private static IEnumerator ThrowingCondition()
    {
        yield return Wait.Until(() => throw new InvalidOperationException("condition failed"));
    }

    /// <summary>
    /// The "real" prefix is tested before the fallback, which reads whatever is left as game
    /// seconds: "real0.05s" loses four characters and becomes 0.05 real seconds, "-1s" becomes -1.
    /// An unknown word fails in the parser.
    /// </summary>
    private static Wait? WaitOf(string name) => name switch
    {
        "null" => null,
        "next" => Wait.NextFrame,
        "true" => Wait.Until(() => true),
        "end" => Wait.EndOfFrame,
        "physics" => Wait.PhysicsStep,
        _ when name.StartsWith("real", StringComparison.Ordinal) => Wait.RealSeconds(Seconds(name[4..])),
        _ => Wait.Seconds(Seconds(name)),
    };

    /// <summary>
    /// Parsed with the invariant culture, so "0.05s" gives 0.05 also where the decimal sign is a
    /// comma.
    /// </summary>
    private static float Seconds(string text) =>
        float.Parse(text.TrimEnd('s'), System.Globalization.CultureInfo.InvariantCulture);
}
