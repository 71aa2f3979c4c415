namespace Zentrel.Engine;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition clears when it fires on it.</summary>
    Trigger,
}

/// <summary>A parameter of a state machine with its default value (bools and triggers: 0 or 1).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue)
{
    public int Id { get; } = Animator.StringToHash(Name);
}

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    Equals,
    NotEqual,
    Greater,
    Less,
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(int ParameterId, ConditionMode Mode, float Threshold)
{
    public static AnimatorCondition If(string parameter) => new(Animator.StringToHash(parameter), ConditionMode.If, 0);
    public static AnimatorCondition IfNot(string parameter) => new(Animator.StringToHash(parameter), ConditionMode.IfNot, 0);
    public static AnimatorCondition Equal(string parameter, int value) => new(Animator.StringToHash(parameter), ConditionMode.Equals, value);
    public static AnimatorCondition NotEqual(string parameter, int value) => new(Animator.StringToHash(parameter), ConditionMode.NotEqual, value);
    public static AnimatorCondition Greater(string parameter, float value) => new(Animator.StringToHash(parameter), ConditionMode.Greater, value);
    public static AnimatorCondition Less(string parameter, float value) => new(Animator.StringToHash(parameter), ConditionMode.Less, value);
}

/// <summary>
/// A move from a state (or from any state) to <see cref="Destination"/>, taken when all its conditions hold and,
/// with an exit time, once the source state's normalised time reached it. A transition with neither conditions nor
/// exit time never fires.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Normalised time of the source state (1 = its clip played once) from which the move may happen; null: any time.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Seconds over which the old pose fades into the new one (0: a cut).</summary>
    public float Duration { get; private set; }

    /// <summary>For transitions from any state: whether it may fire while the destination already plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorCondition condition) { conditions.Add(condition); return this; }
    public AnimatorTransition WhenTrigger(string trigger) => When(AnimatorCondition.If(trigger));
    public AnimatorTransition WhenTrue(string parameter) => When(AnimatorCondition.If(parameter));
    public AnimatorTransition WhenFalse(string parameter) => When(AnimatorCondition.IfNot(parameter));
    public AnimatorTransition WhenEquals(string parameter, int value) => When(AnimatorCondition.Equal(parameter, value));

    /// <summary>Waits until the source state reached <paramref name="normalizedTime"/> (1: its clip finished once).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f) { ExitTime = normalizedTime; return this; }

    public AnimatorTransition Over(float seconds) { Duration = MathF.Max(0, seconds); return this; }
}

/// <summary>A named state of a state machine: a clip, a playback speed and the transitions out of it.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, float speed, int index)
    {
        Name = name;
        Id = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }

    /// <summary>The id of the name (<see cref="Animator.StringToHash"/>).</summary>
    public int Id { get; }

    /// <summary>The clip played; null: the state holds the rest pose.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Multiplier of the clip's playback speed, ≥ 0.</summary>
    public float Speed { get; }

    internal int Index { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Adds a transition to <paramref name="destination"/>; checked in the order added.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }
}

/// <summary>
/// A state machine built by code (object templates make one per kind of object and share it): states with clips,
/// parameters with defaults, transitions between states and from any state. The first state added is the default
/// unless <see cref="DefaultState"/> is set. Build it fully before animators play it.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorTransition> anyState = new();
    AnimatorState? defaultState;

    public AnimatorController(string name = "Animator") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>The state entered on start and by <see cref="Animator.Rebind"/>.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set => defaultState = value;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        int id = Animator.StringToHash(name);
        for (int i = 0; i < states.Count; i++)
            if (states[i].Id == id) throw new ArgumentException($"Animator '{Name}' already has a state '{name}' (or one whose name has the same id)");
        var s = new AnimatorState(name, clip, MathF.Max(0, speed), states.Count);
        states.Add(s);
        return s;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    /// <summary>A transition into <paramref name="destination"/> from whatever state plays; checked before the state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }

    /// <summary>The state with this id, or null.</summary>
    public AnimatorState? FindState(int id)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Id == id) return states[i];
        return null;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    internal int ParameterIndex(int id)
    {
        for (int i = 0; i < parameters.Count; i++) if (parameters[i].Id == id) return i;
        return -1;
    }

    AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        var p = new AnimatorParameter(name, type, value);
        if (ParameterIndex(p.Id) >= 0) throw new ArgumentException($"Animator '{Name}' already has a parameter '{name}'");
        parameters.Add(p);
        return this;
    }
}
