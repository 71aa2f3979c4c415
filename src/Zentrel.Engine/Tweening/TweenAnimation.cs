using System.Numerics;

namespace Zentrel.Engine;

/// <summary>What an authored <see cref="TweenAnimation"/> animates on its own transform.</summary>
public enum TweenAnimationKind
{
    /// <summary>Not set up yet: nothing is built (a component added in code before its fields are filled).</summary>
    None,
    /// <summary>World position to <see cref="TweenAnimation.EndValue"/>.</summary>
    Position,
    /// <summary>Local position to <see cref="TweenAnimation.EndValue"/>.</summary>
    LocalPosition,
    /// <summary>World Euler angles (degrees), each the shortest way.</summary>
    EulerAngles,
    /// <summary>Local Euler angles (degrees), each the shortest way.</summary>
    LocalEulerAngles,
    /// <summary>World Euler offsets (degrees, any number of turns) added to the start.</summary>
    RotateBy,
    /// <summary>Local Euler offsets added to the start.</summary>
    LocalRotateBy,
    /// <summary>Local scale to <see cref="TweenAnimation.EndValue"/>.</summary>
    Scale,
    /// <summary>Along <see cref="TweenAnimation.Waypoints"/> over the duration.</summary>
    Path,
    /// <summary>Whatever <see cref="TweenAnimation.Factory"/> builds (a widget's fade, say).</summary>
    Custom,
}

/// <summary>
/// An authored tween on a scene object: its settings are fields that a template recipe fills, and the tween is built
/// when the component awakes (after the recipe) and kept, never pooled, so the id operations
/// (<c>Tween.Restart("Suprise1")</c>) and <see cref="Restart"/> can play it again and again. It plays at once when
/// <see cref="AutoPlay"/> is set, else waits paused; it dies with its object. A component added in code to an
/// active object awakes before its fields are filled: set them, then call <see cref="Rebuild"/> (as after any change).
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenAnimationKind Kind = TweenAnimationKind.None;

    /// <summary>The end position, angles (degrees), offset or scale; an offset when <see cref="Relative"/> is set.</summary>
    public Vector3 EndValue;

    /// <summary>The path's points (kind Path); world points unless <see cref="LocalPath"/>.</summary>
    public Vector3[] Waypoints = Array.Empty<Vector3>();

    public PathMode PathMode = PathMode.CatmullRom;

    /// <summary>The path's points are relative to the parent.</summary>
    public bool LocalPath;

    /// <summary>The path begins where the object is when it starts, rather than at the first waypoint.</summary>
    public bool PathFromCurrent;

    /// <summary>Builds the tween of kind Custom; it gets this component.</summary>
    public Func<TweenAnimation, Tween>? Factory;

    /// <summary>Seconds of one loop.</summary>
    public float Duration = 1f;

    /// <summary>Seconds before it starts (waited again by each restart that includes the delay).</summary>
    public float Delay;

    public Ease Ease = Ease.OutQuad;

    /// <summary>Loops to play; −1: for ever.</summary>
    public int Loops = 1;

    public LoopType LoopType = LoopType.Restart;
    public bool Relative;

    /// <summary>Keeps going while the time scale is 0.</summary>
    public bool UnscaledTime;

    /// <summary>The id the tween answers to (null: none; the component and its object are keys anyway).</summary>
    public string? Id;

    /// <summary>Plays as soon as it is built; otherwise it waits paused for a restart.</summary>
    public bool AutoPlay = true;

    /// <summary>The built tween (null before the component awoke).</summary>
    public Tween? Tween { get; private set; }

    /// <summary>Seconds of all loops with the delay (the loops counted once when endless).</summary>
    public float TotalDuration => Delay + Duration * (Loops < 0 ? 1 : Math.Max(Loops, 1));

    protected internal override void Awake()
    {
        if (Kind != TweenAnimationKind.None) Rebuild();
    }

    protected internal override void OnDestroy()
    {
        Tween?.Kill();
        Tween = null;
    }

    /// <summary>Kills the current tween (if any) and builds a new one from the fields.</summary>
    public Tween Rebuild()
    {
        Tween?.Kill();
        var t = Transform;
        Tween tw = Kind switch
        {
            TweenAnimationKind.Position => t.TweenPosition(EndValue, Duration),
            TweenAnimationKind.LocalPosition => t.TweenLocalPosition(EndValue, Duration),
            TweenAnimationKind.EulerAngles => t.TweenEulerAngles(EndValue, Duration),
            TweenAnimationKind.LocalEulerAngles => t.TweenLocalEulerAngles(EndValue, Duration),
            TweenAnimationKind.RotateBy => t.TweenRotateBy(EndValue, Duration),
            TweenAnimationKind.LocalRotateBy => t.TweenLocalRotateBy(EndValue, Duration),
            TweenAnimationKind.Scale => t.TweenScale(EndValue, Duration),
            TweenAnimationKind.Path => t.TweenPath(Waypoints, Duration, PathMode, LocalPath, PathFromCurrent),
            TweenAnimationKind.Custom => Factory?.Invoke(this) ??
                 throw new InvalidOperationException($"Tween animation on '{Name}' is of kind Custom but has no factory"),
            _ => throw new InvalidOperationException($"Tween animation on '{Name}' has no kind set"),
        };
        if (Relative && Kind is not (TweenAnimationKind.RotateBy or TweenAnimationKind.LocalRotateBy)) tw.SetRelative();
        tw.SetDelay(Delay).SetEase(Ease).SetLoops(Loops, LoopType).SetUnscaledTime(UnscaledTime)
            .SetAutoKill(false).SetId(Id).SetTarget(this).SetLink(GameObject);
        if (!AutoPlay) tw.Pause();
        Tween = tw;
        return tw;
    }

    /// <summary>Plays from the beginning (waiting the delay unless told not to).</summary>
    public void Restart(bool includeDelay = true) => Tween?.Restart(includeDelay);

    public void Pause() => Tween?.Pause();

    public void Play() => Tween?.Play();

    /// <summary>Jumps to the end.</summary>
    public void Complete() => Tween?.Complete();

    /// <summary>Back to the start, paused.</summary>
    public void Rewind() => Tween?.Rewind();

    /// <summary>True while the tween plays (its delay included).</summary>
    public bool IsPlaying => Tween?.IsPlaying ?? false;
}
