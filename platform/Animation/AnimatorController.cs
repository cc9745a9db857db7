namespace Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,

    /// <summary>A flag that stays set until a transition that tests it is taken.</summary>
    Trigger,
}

/// <summary>A named value the state machine's conditions read; the default applies when an animator starts.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, bool DefaultBool = false)
{
    public int Id => Animator.StringToHash(Name);
}

public enum AnimatorConditionMode
{
    /// <summary>The float is strictly greater than the threshold.</summary>
    Greater,

    /// <summary>The float is strictly less than the threshold.</summary>
    Less,

    /// <summary>The bool or trigger is set.</summary>
    If,

    /// <summary>The bool is not set.</summary>
    IfNot,
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way out of a state: taken when every condition holds and, with an exit time, once the state's normalized time
/// (1 = one pass of its clip) has reached <see cref="ExitTime"/>. Taking it consumes the triggers it tests.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        Destination = destination;
    }

    public string Destination { get; }

    public List<AnimatorCondition> Conditions { get; } = [];

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    /// <summary>Seconds of cross-fade into the destination; the source keeps playing (and firing events) meanwhile.</summary>
    public float Duration { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);

    public AnimatorTransition WithExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>A state of the machine: one clip, a playback speed, optionally multiplied by a float parameter.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/> (negative products play at 0), or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Checked in order; the first that holds is taken.</summary>
    public List<AnimatorTransition> Transitions { get; } = [];

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }
}

/// <summary>
/// The state machine an animator runs: parameters, states (the first added is the default unless
/// <see cref="DefaultState"/> says otherwise) and transitions from any state, which are checked before the current
/// state's own. An animator checks and compiles the controller when it is given one.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; }

    public List<AnimatorParameter> Parameters { get; } = [];

    public List<AnimatorState> States { get; } = [];

    public List<AnimatorTransition> AnyStateTransitions { get; } = [];

    public string? DefaultState { get; set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Float, DefaultFloat: defaultValue));
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        Parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: defaultValue));
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        Parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Trigger));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip clip)
    {
        var s = new AnimatorState(name, clip);
        States.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? GetState(string name) => States.Find(s => s.Name == name);

    /// <summary>Throws <see cref="InvalidOperationException"/> naming the first fault of the data.</summary>
    public void Validate()
    {
        if (States.Count == 0)
        {
            throw Fault("has no states");
        }

        var parameters = new Dictionary<int, AnimatorParameter>();
        foreach (AnimatorParameter p in Parameters)
        {
            ArgumentException.ThrowIfNullOrEmpty(p.Name);
            if (parameters.TryGetValue(p.Id, out AnimatorParameter? other))
            {
                throw Fault(other.Name == p.Name
                    ? $"declares parameter '{p.Name}' twice"
                    : $"parameters '{other.Name}' and '{p.Name}' share an id; rename one");
            }

            parameters[p.Id] = p;
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (AnimatorState s in States)
        {
            if (!names.Add(s.Name))
            {
                throw Fault($"has two states named '{s.Name}'");
            }
        }

        if (DefaultState is not null && !names.Contains(DefaultState))
        {
            throw Fault($"names default state '{DefaultState}', which does not exist");
        }

        foreach (AnimatorState s in States)
        {
            if (s.SpeedParameter is { } sp && (!parameters.TryGetValue(Animator.StringToHash(sp), out AnimatorParameter? p) || p.Type != AnimatorParameterType.Float))
            {
                throw Fault($"state '{s.Name}' takes its speed from '{sp}', which is not a float parameter");
            }

            foreach (AnimatorTransition t in s.Transitions)
            {
                Check(t, $"transition '{s.Name}' -> '{t.Destination}'");
            }
        }

        foreach (AnimatorTransition t in AnyStateTransitions)
        {
            if (t.HasExitTime)
            {
                throw Fault($"transition from any state to '{t.Destination}' has an exit time; only conditions apply there");
            }

            Check(t, $"transition from any state to '{t.Destination}'");
        }

        void Check(AnimatorTransition t, string what)
        {
            if (!names.Contains(t.Destination))
            {
                throw Fault($"{what} leads to a state that does not exist");
            }

            if (t.Conditions.Count == 0 && !t.HasExitTime)
            {
                // It would be taken at once, every evaluation.
                throw Fault($"{what} has neither conditions nor an exit time");
            }

            if (!(t.Duration >= 0f) || !float.IsFinite(t.Duration) || !float.IsFinite(t.ExitTime) || t.ExitTime < 0f)
            {
                throw Fault($"{what} has a negative or non-finite duration or exit time");
            }

            foreach (AnimatorCondition c in t.Conditions)
            {
                if (!parameters.TryGetValue(Animator.StringToHash(c.Parameter), out AnimatorParameter? p))
                {
                    throw Fault($"{what} tests '{c.Parameter}', which is not a parameter");
                }

                bool fits = c.Mode switch
                {
                    AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.Type == AnimatorParameterType.Float,
                    AnimatorConditionMode.If => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                    _ => p.Type == AnimatorParameterType.Bool,
                };
                if (!fits)
                {
                    throw Fault($"{what} tests {p.Type} '{c.Parameter}' with {c.Mode}");
                }
            }
        }
    }

    private InvalidOperationException Fault(string what) => new($"Animator controller '{Name}' {what}");
}
