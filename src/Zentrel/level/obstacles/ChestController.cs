using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The chest: swings gently in place until a vehicle touches it, then flies up spinning and shrinks away, and the
/// level's end offers the surprise box. <see cref="Getted"/> is set at the very start of that sequence, so it holds
/// even if the vehicle crashes later in the same attempt. Main thread only.
/// </summary>
public sealed class ChestController : ObstacleController
{
    /// <summary>The pick-up effect.</summary>
    public ParticleSystem? collectParticle;

    /// <summary>The chest model (inside the chest's object, so the fly-up is hidden with it).</summary>
    public Transform? chest;

    Tween? upDownTween;
    Sequence? selectTween;
    Action? onSelected;

    sealed class Mark
    {
        public bool Getted;
    }

    /// <summary>The chest of this level was touched in this attempt.</summary>
    public static bool Getted { get => GameContext.Current.Get<Mark>().Getted; set => GameContext.Current.Get<Mark>().Getted = value; }

    /// <summary>The swing, paused or playing (kept for the object's life).</summary>
    public Tween? UpDownTween => upDownTween;

    /// <summary>The pick-up sequence (kept for the object's life).</summary>
    public Sequence? SelectTween => selectTween;

    public override void Init(ObstacleData data)
    {
        base.Init(data);
        GameObject.SetActive(true);
        if (chest != null && upDownTween == null)
        {
            upDownTween = chest.TweenLocalEulerAngles(new Vector3(0, 45, 0), 1f)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetAutoKill(false).Pause();
            selectTween = Tween.Sequence();
            selectTween.InsertCallback(0f, onSelected ??= OnSelected);
            selectTween.Insert(0f, chest.TweenMoveBy(new Vector3(0, 3, 0), 1f));
            selectTween.Insert(0f, chest.TweenLocalRotateBy(new Vector3(0, 720, 0), 1f));
            selectTween.Insert(0.5f, chest.TweenScale(0f, 1f));
            selectTween.SetAutoKill(false).Pause();
        }
        Reset();
    }

    void OnSelected()
    {
        Getted = true;
        GameObject.SetActive(false);
    }

    public override void Reset()
    {
        base.Reset();
        if (chest != null)
        {
            chest.LocalPosition = Vector3.Zero;
            chest.LocalScale = Vector3.One;
            chest.LocalEulerAngles = new Vector3(0, -45, 0);
        }
        if (selectTween != null && selectTween.IsPlaying) selectTween.Pause();
        if (upDownTween != null && !upDownTween.IsPlaying) upDownTween.Restart();
        Getted = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Getted || !IsVehicle(other)) return;
        upDownTween?.Pause();
        selectTween?.Restart();
        // The sequence's opening callback does this too; a restarted sequence does not always replay a callback at
        // time 0, and the mark must not wait for it.
        OnSelected();
    }
}
