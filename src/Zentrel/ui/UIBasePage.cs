using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>Whether a page is showing. A page that is closing still fades out but takes no touches.</summary>
public enum PageState
{
    Closed,
    Open,
}

/// <summary>How a page appears and goes.</summary>
public enum PagePop
{
    /// <summary>At once (transparent overlays).</summary>
    None,

    /// <summary>The whole page fades.</summary>
    Fade,

    /// <summary>The page fades and its <see cref="UIBasePage.PopTarget"/> springs up from a smaller size.</summary>
    Pop,
}

/// <summary>
/// Base of every page: a full-canvas element under the interface canvas, one instance for the whole run, shown and
/// hidden by <see cref="UIController"/>. Opening makes the page active and calls <see cref="OnOpen"/>; closing turns
/// it closed at once (no touches, <see cref="OnClose"/> called) and deactivates it when its pop-out ends. Pop tweens
/// run on unscaled time, so pages animate while the level is frozen. A page builds its content in
/// <see cref="Build"/>, when the page manager makes it; listeners belong in Awake, per-visit state in OnOpen.
/// </summary>
public abstract class UIBasePage : Component
{
    /// <summary>Seconds of the pop-in and pop-out.</summary>
    public const float PopInTime = 0.22f, PopOutTime = 0.14f;

    CanvasGroup? group;
    Action? finishClose;
    // Pop tweens carry this id: pooled tweens are never held by reference once they may have ended.
    readonly object popId = new();

    /// <summary>The page's id (set by the page manager; a stand-in page may have none).</summary>
    public UIPageId? Id { get; internal set; }

    /// <summary>Open or closed. Closed pages are inactive, except for the moment they fade out.</summary>
    public PageState State { get; private set; } = PageState.Closed;

    /// <summary>How the page appears and goes (a page chooses in its constructor or <see cref="Build"/>).</summary>
    public PagePop Pop { get; set; } = PagePop.Fade;

    /// <summary>The panel that springs in with <see cref="PagePop.Pop"/> (null: the page itself only fades).</summary>
    public RectTransform? PopTarget { get; set; }

    /// <summary>The page's rectangle (stretched over the canvas).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The page's canvas group: its fade and whether it takes touches.</summary>
    public CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>Builds the page's content under its own object; called once, when the page manager makes the page.</summary>
    protected internal virtual void Build() { }

    /// <summary>Called right after the page was made visible (again on every opening, also of an open page).</summary>
    public virtual void OnOpen() { }

    /// <summary>Called right after the page was closed (also when it was closed already).</summary>
    public virtual void OnClose() { }

    /// <summary>Makes the page visible and starts its pop-in (the manager then calls <see cref="OnOpen"/>).</summary>
    internal void Show()
    {
        bool wasShowing = State == PageState.Open && GameObject.ActiveSelf;
        State = PageState.Open;
        KillPop();
        var g = Group;
        g.Interactable = true;
        g.BlocksRaycasts = true;
        GameObject.SetActive(true);
        if (wasShowing || Pop == PagePop.None)
        {
            g.Alpha = 1f;
            if (PopTarget != null) PopTarget.Transform.LocalScale = Vector3.One;
            return;
        }
        g.Alpha = 0f;
        g.TweenFade(1f, PopInTime).SetEase(Ease.OutQuad).SetUnscaledTime().SetId(popId);
        if (Pop == PagePop.Pop && PopTarget != null)
        {
            PopTarget.Transform.LocalScale = new Vector3(0.86f, 0.86f, 1f);
            PopTarget.Transform.TweenScale(Vector3.One, PopInTime * 1.3f).SetEase(Ease.OutBack).SetUnscaledTime().SetId(popId);
        }
    }

    /// <summary>Closes the page: no touches from now on, fades out, then deactivates (at once without a pop).</summary>
    internal void Hide()
    {
        State = PageState.Closed;
        KillPop();
        if (!GameObject.ActiveSelf) return;
        var g = Group;
        g.Interactable = false;
        g.BlocksRaycasts = false;
        if (Pop == PagePop.None || !GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        finishClose ??= FinishClose;
        g.TweenFade(0f, PopOutTime).SetEase(Ease.InQuad).SetUnscaledTime().SetId(popId).OnComplete(finishClose);
        if (Pop == PagePop.Pop && PopTarget != null)
            PopTarget.Transform.TweenScale(new Vector3(0.92f, 0.92f, 1f), PopOutTime).SetEase(Ease.InQuad).SetUnscaledTime().SetId(popId);
    }

    /// <summary>Ends a running pop-out now (a closed page becomes inactive).</summary>
    internal void FinishPop()
    {
        if (State == PageState.Closed)
        {
            KillPop();
            GameObject.SetActive(false);
        }
    }

    void FinishClose()
    {
        if (State == PageState.Closed) GameObject.SetActive(false);
    }

    void KillPop() => Tween.Kill(popId);
}
