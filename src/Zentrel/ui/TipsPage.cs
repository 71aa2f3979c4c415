using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// A short notice in the middle of the screen ("Not enough coins") that closes itself <see cref="delayCloseTime"/>
/// seconds of real time after opening, also while the level is frozen. Touches pass through it.
/// </summary>
[UIPage(UIPageId.Tips)]
public sealed class TipsPage : UIBasePage
{
    public float delayCloseTime = 0.7f;
    public float openedRealtime;
    public LocalizedText? message;

    static float RealTime => (float)GameEngine.Current.TimeState.UnscaledTime;

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        Group.BlocksRaycasts = false;
        var toast = UIFactory.CreateImage("Toast", Transform, PageKit.Sprite("pill"), new Color(0.12f, 0.16f, 0.3f, 0.86f), new Vector2(720, 130));
        toast.Type = ImageType.Sliced;
        toast.RaycastTarget = false;
        PopTarget = toast.RectTransform;
        message = PageKit.Label(toast.Transform, "Text", "TipsNotEnoughCoins", 50, Color.White, Vector2.One);
        message.Text.RectTransform.Stretch(40, 10, 40, 10);
        message.Text.Wrap = false;
    }

    /// <summary>Changes the notice's text (the garage's "not enough coins" by default).</summary>
    public void SetMessage(string term) => message?.Set(term);

    public override void OnOpen()
    {
        Group.BlocksRaycasts = false;
        openedRealtime = RealTime;
    }

    protected override void Update()
    {
        if (State == PageState.Open && RealTime - openedRealtime >= delayCloseTime) UIController.Close(UIPageId.Tips);
    }
}
