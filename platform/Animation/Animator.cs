using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.Intrinsics;
using System.Text;
using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Animation;

/// <summary>
/// Receives the events of the clips an animator on the same object plays. Every live receiver there hears them,
/// enabled or not, in the order the components were added.
/// </summary>
public interface IAnimationEventReceiver
{
    /// <summary>Called with the event's function name when playback passes it.</summary>
    void OnAnimationEvent(string name);
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters, states, transitions and clip events, and
/// writes the pose of the playing clips to the humanoid bones under the object. Evaluated once per frame after the
/// tweens; a disabled animator evaluates nothing, writes nothing and fires no events, and picks up where it was when
/// enabled again. Triggers set meanwhile stay set.
/// </summary>
public sealed class Animator : Component
{
    private static readonly ConcurrentDictionary<int, string> KnownNames = new();

    private readonly Dictionary<int, Slot> _parameters = [];
    private readonly HashSet<int> _warnedParameters = [];
    private readonly HashSet<string> _warnedEvents = new(StringComparer.Ordinal);
    private readonly Transform?[] _bones = new Transform?[HumanPose.BoneCount];
    private readonly Quaternion[] _bindRotations = new Quaternion[HumanPose.BoneCount];

    // Per bone, the pose rotation it was last given and the local rotation that made.
    private readonly Quaternion[] _writtenPose = new Quaternion[HumanPose.BoneCount];
    private readonly Quaternion[] _writtenRotation = new Quaternion[HumanPose.BoneCount];
    private readonly bool[] _written = new bool[HumanPose.BoneCount];
    private readonly HumanPose _pose = new();
    private readonly HumanPose _sourcePose = new();
    private AnimatorController? _controller;
    private CompiledState[] _states = [];
    private CompiledTransition[] _anyState = [];
    private int _defaultState;
    private Playback _current = Playback.None;
    private Playback _source = Playback.None;
    private float _fadeDuration;
    private float _fadeElapsed;
    private int _generation;
    private bool _bonesResolved;
    private bool _hasBones;
    private Vector3 _hipsBindPosition;
    private float _hipsScale = 1f;
    private AnimationSystem? _system;

    /// <summary>A stable id for a parameter name; compute it once and keep it.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);

        // FNV-1a over UTF-8: the same id in every process and on every platform. Every character built asks for
        // its parameters' ids, so short names are encoded on the stack.
        int length = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = length <= 256 ? stackalloc byte[length] : new byte[length];
        bytes = bytes[..Encoding.UTF8.GetBytes(name, bytes)];
        uint hash = 2166136261;
        foreach (byte b in bytes)
        {
            hash = (hash ^ b) * 16777619;
        }

        int id = unchecked((int)hash);
        if (!KnownNames.ContainsKey(id))
        {
            KnownNames.TryAdd(id, name);
        }

        return id;
    }

    /// <summary>The state machine; assigning one checks it, starts its default state and resets every parameter.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Validate();
            _controller = value;
            Compile();
        }
    }

    /// <summary>Multiplies the playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing now (while cross-fading, the one being faded into); null before the first evaluation.</summary>
    public string? CurrentStateName => _current.State >= 0 ? _states[_current.State].Source.Name : null;

    /// <summary>Seconds of clip time the current state has played.</summary>
    public float CurrentStateTime => _current.State >= 0 ? (float)_current.Time : 0f;

    /// <summary>Passes of the current state's clip so far (1 = its end).</summary>
    public float NormalizedTime => _current.State >= 0 ? (float)(_current.Time / _states[_current.State].Source.Clip.Length) : 0f;

    public bool IsInTransition => _source.State >= 0;

    // ---- parameters ----

    public bool HasParameter(int id) => _parameters.ContainsKey(id);

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        if (Find(id, AnimatorParameterType.Float) is { } slot)
        {
            slot.Float = value;
        }
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => Find(id, AnimatorParameterType.Float)?.Float ?? 0f;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        if (Find(id, AnimatorParameterType.Bool) is { } slot)
        {
            slot.Flag = value;
        }
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => Find(id, AnimatorParameterType.Bool)?.Flag ?? false;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        if (Find(id, AnimatorParameterType.Trigger) is { } slot)
        {
            slot.Flag = true;
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        if (Find(id, AnimatorParameterType.Trigger) is { } slot)
        {
            slot.Flag = false;
        }
    }

    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    public bool IsTriggerSet(int id) => Find(id, AnimatorParameterType.Trigger)?.Flag ?? false;

    // ---- playback control ----

    /// <summary>Starts <paramref name="stateName"/> from its beginning at once, without a cross-fade.</summary>
    public void Play(string stateName)
    {
        int index = Array.FindIndex(_states, s => s.Source.Name == stateName);
        if (index < 0)
        {
            Log.Warning($"Animator has no state '{stateName}'", this);
            return;
        }

        Enter(index);
        _source = Playback.None;
    }

    // ---- bones ----

    /// <summary>Drives the bones of <paramref name="rig"/>; their current rotations become the rest pose.</summary>
    public void Bind(HumanoidRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        BindBones(bone => rig.GetBone(bone));
    }

    /// <summary>Looks the bones up again by name among this object's descendants (see <see cref="HumanoidRig.BoneName"/>).</summary>
    public void Rebind() => BindBones(bone => Transform.FindDeep(HumanoidRig.BoneName(bone)));

    /// <summary>The bone's transform, or null when the body has no such bone (or it is gone).</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (!_bonesResolved)
        {
            Rebind();
        }

        Transform? t = _bones[(int)bone];
        return t is not null && t.SceneObject.IsAlive ? t : null;
    }

    // ---- engine steps ----

    protected internal override void OnCreate() => _system = Engine.GetOrAddSystem<AnimationSystem>().Register(this);

    protected internal override void OnDestroyed() => _system?.Unregister(this);

    /// <summary>One evaluation: clips advance by <paramref name="delta"/> seconds, events fire, a transition may be taken, the pose is written.</summary>
    internal void Evaluate(float delta)
    {
        if (_states.Length == 0 || !IsActiveAndEnabled)
        {
            return;
        }

        if (_current.State < 0)
        {
            Enter(_defaultState);
        }

        int generation = _generation;
        delta = MathF.Max(0f, delta);

        if (_source.State >= 0)
        {
            _fadeElapsed += delta;
            Advance(ref _source, delta);
            if (!StillCurrent(generation))
            {
                return;
            }
        }

        Advance(ref _current, delta);
        if (!StillCurrent(generation))
        {
            return;
        }

        if (_source.State >= 0 && _fadeElapsed >= _fadeDuration)
        {
            _source = Playback.None;
        }

        // A cross-fade runs to its end; only then may the new state be left.
        if (_source.State < 0)
        {
            TryTransition();
        }

        WritePose();
    }

    // ---- internals ----

    private bool StillCurrent(int generation) => generation == _generation && IsActiveAndEnabled;

    private void Advance(ref Playback play, float delta)
    {
        CompiledState state = _states[play.State];
        float speed = Speed * state.Source.Speed;
        if (state.SpeedSlot is { } parameter)
        {
            speed *= parameter.Float;
        }

        double previous = play.Time;
        double next = previous + (delta * MathF.Max(0f, speed));
        bool fromStart = !play.Started;
        play.Time = next;
        play.Started = true;
        FireEvents(state.Source.Clip, previous, next, fromStart);
    }

    // Every event whose time lies in (previous, next] of this play, or [0, next] on its first evaluation, once.
    private void FireEvents(AnimationClip clip, double previous, double next, bool fromStart)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        if (events.Count == 0 || (next <= previous && !fromStart))
        {
            return;
        }

        int generation = _generation;
        double length = clip.Length;
        long firstPass = 0;
        long lastPass = 0;
        if (clip.Looping)
        {
            firstPass = (long)Math.Floor(previous / length);
            lastPass = (long)Math.Floor(next / length);

            // An absurd jump in one evaluation replays only the latest passes.
            firstPass = Math.Max(firstPass, lastPass - 16);
        }

        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (AnimationEvent e in events)
            {
                double at = (pass * length) + e.Time;
                bool after = fromStart ? at >= previous : at > previous;
                if (!after || at > next)
                {
                    continue;
                }

                Dispatch(e.FunctionName);
                if (!StillCurrent(generation))
                {
                    return;
                }
            }
        }
    }

    private void Dispatch(string name)
    {
        List<IAnimationEventReceiver> receivers = SceneObject.GetComponents<IAnimationEventReceiver>();
        if (receivers.Count == 0)
        {
            if (_warnedEvents.Add(name))
            {
                Log.Warning($"Animation event '{name}' has no receiver on '{SceneObject.Name}'", this);
            }

            return;
        }

        foreach (IAnimationEventReceiver r in receivers)
        {
            if (r is Component { IsAlive: false })
            {
                continue;
            }

            Engine.Invoke(() => r.OnAnimationEvent(name), r);
        }
    }

    private void TryTransition()
    {
        CompiledState state = _states[_current.State];
        foreach (CompiledTransition t in _anyState)
        {
            if ((t.Destination != _current.State || t.Source.CanTransitionToSelf) && Holds(t))
            {
                Take(t);
                return;
            }
        }

        foreach (CompiledTransition t in state.Transitions)
        {
            if (Holds(t))
            {
                Take(t);
                return;
            }
        }
    }

    private bool Holds(CompiledTransition t)
    {
        if (t.Source.HasExitTime)
        {
            double normalized = _current.Time / _states[_current.State].Source.Clip.Length;
            if (normalized < t.Source.ExitTime)
            {
                return false;
            }
        }

        foreach (CompiledCondition c in t.Conditions)
        {
            Slot slot = c.Slot;
            bool holds = c.Mode switch
            {
                AnimatorConditionMode.Greater => slot.Float > c.Threshold,
                AnimatorConditionMode.Less => slot.Float < c.Threshold,
                AnimatorConditionMode.If => slot.Flag,
                _ => !slot.Flag,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(CompiledTransition t)
    {
        foreach (CompiledCondition c in t.Conditions)
        {
            Slot slot = c.Slot;
            if (slot.Type == AnimatorParameterType.Trigger)
            {
                slot.Flag = false;
            }
        }

        Playback leaving = _current;
        Enter(t.Destination);
        if (t.Source.Duration > 0f)
        {
            _source = leaving;
            _fadeDuration = t.Source.Duration;
            _fadeElapsed = 0f;
        }
    }

    private void Enter(int state)
    {
        _generation++;
        _current = new Playback(state, 0d, Started: false);
        _source = Playback.None;
    }

    private void WritePose()
    {
        if (!_bonesResolved)
        {
            Rebind();
        }

        if (!_hasBones)
        {
            return;
        }

        Sample(_current, _pose);
        if (_source.State >= 0)
        {
            Sample(_source, _sourcePose);
            float t = _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
            _pose.Blend(_sourcePose, _pose, t * t * (3f - (2f * t)));
        }

        for (int i = 0; i < _bones.Length; i++)
        {
            Transform? bone = _bones[i];
            if (bone is null || !bone.IsAlive)
            {
                continue;
            }

            // A bone the clip holds still, and nothing else has turned since, would be given what it has already.
            Quaternion rotation = _pose[(HumanBone)i];
            if (_written[i] && SameBits(rotation, _writtenPose[i]) && SameBits(bone.LocalRotation, _writtenRotation[i]))
            {
                continue;
            }

            bone.LocalRotation = _bindRotations[i] * rotation;
            _writtenPose[i] = rotation;
            _writtenRotation[i] = bone.LocalRotation;
            _written[i] = true;
        }

        Transform? hips = _bones[(int)HumanBone.Hips];
        if (hips is not null && hips.IsAlive)
        {
            hips.LocalPosition = _hipsBindPosition + (_pose.HipsOffset * _hipsScale);
        }
    }

    private void Sample(Playback play, HumanPose pose)
    {
        pose.Reset();
        AnimationClip clip = _states[play.State].Source.Clip;
        if (clip.Sampler is null)
        {
            return;
        }

        double time = clip.Looping ? play.Time % clip.Length : Math.Min(play.Time, clip.Length);
        clip.Sampler((float)time, pose);
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Vector128.EqualsAll(Vector128.AsInt32(Vector128.AsVector128(a)), Vector128.AsInt32(Vector128.AsVector128(b)));

    private void BindBones(Func<HumanBone, Transform?> find)
    {
        Array.Clear(_written);
        foreach (HumanBone bone in Enum.GetValues<HumanBone>())
        {
            Transform? t = find(bone);
            _bones[(int)bone] = t;
            _bindRotations[(int)bone] = t?.LocalRotation ?? Quaternion.Identity;
        }

        Transform? hips = _bones[(int)HumanBone.Hips];
        _hipsBindPosition = hips?.LocalPosition ?? Vector3.Zero;
        _hipsScale = hips is not null && _hipsBindPosition.Y > 1e-3f ? _hipsBindPosition.Y / HumanoidRig.StandardHipsHeight : 1f;

        // Asked before the skeleton was built: look again next time rather than never drive it.
        _hasBones = Array.Exists(_bones, b => b is not null);
        _bonesResolved = _hasBones;
    }

    private Slot? Find(int id, AnimatorParameterType type)
    {
        if (_parameters.TryGetValue(id, out Slot? slot) && slot.Type == type)
        {
            return slot;
        }

        if (_warnedParameters.Add(id))
        {
            string name = KnownNames.TryGetValue(id, out string? n) ? n : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Log.Warning(slot is null
                ? $"Animator on '{SceneObject.Name}' has no parameter '{name}'"
                : $"Animator parameter '{name}' on '{SceneObject.Name}' is a {slot.Type}, not a {type}", this);
        }

        return null;
    }

    private void Compile()
    {
        _parameters.Clear();
        _warnedParameters.Clear();
        _current = Playback.None;
        _source = Playback.None;
        _generation++;
        if (_controller is null)
        {
            _states = [];
            _anyState = [];
            return;
        }

        foreach (AnimatorParameter p in _controller.Parameters)
        {
            _parameters[p.Id] = new Slot(p.Type) { Float = p.DefaultFloat, Flag = p.Type == AnimatorParameterType.Bool && p.DefaultBool };
        }

        List<AnimatorState> states = _controller.States;
        int IndexOf(string name) => states.FindIndex(s => s.Name == name);
        // Conditions and speeds hold their parameter's slot: an evaluation every frame then looks nothing up.
        CompiledTransition CompileTransition(AnimatorTransition t) => new(
            t,
            IndexOf(t.Destination),
            [.. t.Conditions.Select(c => new CompiledCondition(_parameters[StringToHash(c.Parameter)], c.Mode, c.Threshold))]);

        _states = [.. states.Select(s => new CompiledState(
            s,
            s.SpeedParameter is null ? null : _parameters[StringToHash(s.SpeedParameter)],
            [.. s.Transitions.Select(CompileTransition)]))];
        _anyState = [.. _controller.AnyStateTransitions.Select(CompileTransition)];
        _defaultState = _controller.DefaultState is null ? 0 : IndexOf(_controller.DefaultState);
    }

    private sealed class Slot(AnimatorParameterType type)
    {
        public AnimatorParameterType Type { get; } = type;

        public float Float { get; set; }

        public bool Flag { get; set; }
    }

    private record struct Playback(int State, double Time, bool Started)
    {
        public static Playback None => new(-1, 0d, false);
    }

    private sealed record CompiledState(AnimatorState Source, Slot? SpeedSlot, CompiledTransition[] Transitions);

    private sealed record CompiledTransition(AnimatorTransition Source, int Destination, CompiledCondition[] Conditions);

    private readonly record struct CompiledCondition(Slot Slot, AnimatorConditionMode Mode, float Threshold);
}
