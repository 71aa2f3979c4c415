using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// The tap-to-continue overlay of every rewarded video: opened together with the video request, it waits under the
/// video and greets the player coming back with "Tap to continue". The next press anywhere runs the action the
/// opener gave (which grants the reward only when the video completed) and closes the overlay. The action stays
/// stored until the next opener replaces it.
/// </summary>
[UIPage(UIPageId.Pause)]
public sealed class PausePage : UIBasePage, IPointerDownHandler
{
    /// <summary>The action to run on the next press (none by default).</summary>
    public Action? onClick;

    RectTransform? hint;
    readonly object pulseId = new();

    protected internal override void Build()
    {
        Pop = PagePop.Fade;
        PageKit.Dimmer(Transform);
        var box = PageKit.Group(Transform, "Hint", new Vector2(900, 420));
        hint = box;
        var hand = PageKit.Icon(box.Transform, "Hand", "hand", 170, new Vector2(0, 90));
        hand.RectTransform.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        var label = PageKit.Label(box.Transform, "Label", "TapToContinue", 72, Color.White, new Vector2(880, 110), new Vector2(0, -70));
        label.Text.Wrap = false;
    }

    /// <summary>Stores the action the next press runs (callers open the page first, then give it the action).</summary>
    public void Init(Action? onClickEvent) => onClick = onClickEvent;

    public override void OnOpen()
    {
        if (hint == null) return;
        Tween.Kill(pulseId);
        hint.Transform.LocalScale = Vector3.One;
        hint.Transform.TweenScale(new Vector3(1.06f, 1.06f, 1f), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine)
            .SetUnscaledTime().SetId(pulseId);
    }

    public override void OnClose() => Tween.Kill(pulseId);

    public void OnPointerDown(PointerEventData e)
    {
        if (State != PageState.Open) return;
        var action = onClick;
        try { action?.Invoke(); }
        finally { UIController.Close(UIPageId.Pause); }
    }
}
