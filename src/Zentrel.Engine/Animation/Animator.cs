namespace Zentrel.Engine;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stops while the time scale is 0.</summary>
    Normal,

    /// <summary>Unscaled time: keeps playing while the level is frozen (settings, garage).</summary>
    UnscaledTime,

    /// <summary>Only <see cref="Animator.Evaluate"/> advances it (tools, tests, render-to-texture).</summary>
    Manual,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its scene object: the current state's clip poses the object and its
/// descendants each Update, parameters set by game code move it between states, and entering a state or finishing
/// a one-shot clip raises events. Channels a state does not animate return to their rest pose (the pose found when
/// the animator first bound), so leaving "Collect" for "Stay" restores the coin's scale.
/// Main thread only; once bound, updating allocates nothing.
/// </summary>
/// <remarks>
/// During a transition with a duration the destination is already the current state (its entry event fired);
/// the old pose fades out over the duration.
/// </remarks>
public sealed partial class Animator : Component
{
    AnimatorController? controller;
    float speed = 1f;

    /// <summary>The id of a state or parameter name: FNV-1a over its UTF-16 code units, the same on every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                h ^= name[i];
                h *= 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>The state machine played; setting it resets parameters and enters its default state at the next use.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            Unbind();
            controller = value;
            ResetPlayback();
        }
    }

    /// <summary>Multiplier of playback, ≥ 0 (0 freezes the pose).</summary>
    public float Speed
    {
        get => speed;
        set => speed = value < 0 ? 0 : value;
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Raised when a state is entered (by a transition, <see cref="Play(string,int,float)"/> or a rebind).</summary>
    public event Action<Animator, AnimatorState>? StateEntered;

    /// <summary>Raised once per entry when the clip of a state that does not loop reaches its end (a box finished opening).</summary>
    public event Action<Animator, AnimatorState>? StateFinished;

    /// <summary>Raised when playback passes an <see cref="AnimationEvent"/> of the current state's clip: (animator, event name).</summary>
    public event Action<Animator, string>? ClipEvent;

    protected internal override void Awake() => EnsureReady();

    protected internal override void Update()
    {
        switch (UpdateMode)
        {
            case AnimatorUpdateMode.Normal: Evaluate(Time.DeltaTime); break;
            case AnimatorUpdateMode.UnscaledTime: Evaluate(Time.UnscaledDeltaTime); break;
        }
    }

    /// <summary>
    /// Advances playback by <paramref name="seconds"/> (times <see cref="Speed"/>), takes at most one transition,
    /// and writes the pose.
    /// </summary>
    public void Evaluate(float seconds)
    {
        if (!EnsureReady()) return;
        Advance(seconds * speed);
        TryTransition();
        ApplyPose();
    }

    /// <summary>
    /// Returns to the default state at time 0 with every parameter at its default, re-finding animated children by
    /// path (after objects were added or pooled models swapped) and writing the rest pose's channels.
    /// </summary>
    public void Rebind()
    {
        if (controller == null) return;
        // Put the animated pose back first: the rest pose is read again from the objects.
        RestoreRestPose();
        if (bound && !Rebound()) bound = false;
        ResetPlayback();
        EnsureReady();
        ApplyPose();
    }

    /// <summary>Jumps to the state <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0: its start), cutting any transition.</summary>
    /// <param name="layer">Kept for callers written against layered animators; this animator has one layer (−1 and 0 mean it).</param>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>Jumps to the state with this id (see <see cref="Play(string,int,float)"/>).</summary>
    public void Play(int stateId, int layer = -1, float normalizedTime = 0f) => Play(stateId, layer, normalizedTime, null);

    /// <summary>Moves to a state, fading from the current pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        if (!EnsureReady()) return;
        var s = controller!.FindState(StringToHash(stateName));
        if (s == null) { WarnOnce(StringToHash(stateName), $"has no state '{stateName}'"); return; }
        EnterState(s, seconds, 0f);
        ApplyPose();
    }

    void Play(int stateId, int layer, float normalizedTime, string? name)
    {
        if (!EnsureReady()) return;
        var s = controller!.FindState(stateId);
        if (s == null)
        {
            WarnOnce(stateId, name == null ? $"has no state with id {stateId}" : $"has no state '{name}'");
            return;
        }
        EnterState(s, 0f, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        ApplyPose();
    }

    /// <summary>Name of the state playing, or "" without a controller.</summary>
    public string CurrentStateName => EnsureReady() ? current!.Name : "";

    /// <summary>Id of the state playing, or 0.</summary>
    public int CurrentStateId => EnsureReady() ? current!.Id : 0;

    public AnimatorState? CurrentState => EnsureReady() ? current : null;

    /// <summary>Whether the state playing is <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => EnsureReady() && current!.Id == StringToHash(stateName);

    /// <summary>
    /// Playback of the current state in clip lengths: 0.5 is halfway through the first pass; looping states count on
    /// past 1; one-shot states stop at 1. A state without a clip counts one second as one length.
    /// </summary>
    public float NormalizedTime => EnsureReady() ? NormalizedOf(current!, currentTime) : 0f;

    /// <summary>Seconds played in the current state (after its speed).</summary>
    public float StateTime => EnsureReady() ? currentTime : 0f;

    /// <summary>Whether an old pose is still fading out.</summary>
    public bool IsInTransition => previous != null;

    public bool HasState(string stateName) => controller?.FindState(stateName) != null;

    /// <summary>True when the animator has a controller to play.</summary>
    public bool HasController => controller != null;
}
