using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// A short notice in the middle of the screen ("Not enough coins") that closes itself <see cref="delayCloseTime"/>
/// seconds of real time after opening, also while the level is frozen; <see cref="Show"/> makes it a longer notice of
/// up to two lines for as long as asked. Touches pass through it.
/// </summary>
[UIPage(UIPageId.Tips)]
public sealed class TipsPage : UIBasePage
{
    public float delayCloseTime = 0.7f;
    public float openedRealtime;
    public LocalizedText? message;
    const string DefaultTerm = "TipsNotEnoughCoins";
    static readonly Vector2 ShortSize = new(720, 130), LongSize = new(960, 210);
    const float ShortFont = 50, LongFont = 44;
    Image? toast;
    float closeAfter;

    static float RealTime => (float)GameEngine.Current.TimeState.UnscaledTime;

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        Group.BlocksRaycasts = false;
        toast = UIFactory.CreateImage("Toast", Transform, PageKit.Sprite("pill"), new Color(0.12f, 0.16f, 0.3f, 0.86f), ShortSize);
        toast.Type = ImageType.Sliced;
        toast.RaycastTarget = false;
        PopTarget = toast.RectTransform;
        message = PageKit.Label(toast.Transform, "Text", DefaultTerm, ShortFont, Color.White, Vector2.One);
        message.Text.RectTransform.Stretch(40, 10, 40, 10);
        message.Text.Wrap = false;
        // A link the player pressed that no browser could show: say so rather than do nothing.
        SystemBrowser.NotOpened = _ => Show(NoBrowserTerm, NoBrowserSeconds);
    }

    /// <summary>The notice shown when no browser could be started for a page the player asked for.</summary>
    public const string NoBrowserTerm = "TipsNoBrowser";
    public const float NoBrowserSeconds = 3f;

    /// <summary>Changes the notice's text (the garage's "not enough coins" by default).</summary>
    public void SetMessage(string term) => message?.Set(term);

    /// <summary>Opens a longer notice of up to two lines for <paramref name="seconds"/> of real time.</summary>
    public static void Show(string term, float seconds)
    {
        if (UIController.Open(UIPageId.Tips) is not TipsPage page) return;
        page.SetMessage(term);
        page.Shape(longNotice: true);
        page.closeAfter = seconds;
    }

    // The short notice keeps to one line; the long one wraps onto two in a taller pill.
    void Shape(bool longNotice)
    {
        if (message != null)
        {
            message.Text.Wrap = longNotice;
            message.Text.FontSize = longNotice ? LongFont : ShortFont;
        }
        if (toast != null) toast.RectTransform.SizeDelta = longNotice ? LongSize : ShortSize;
    }

    public override void OnOpen()
    {
        Group.BlocksRaycasts = false;
        openedRealtime = RealTime;
        // Every opening starts as the short notice; Show makes it a long one.
        closeAfter = delayCloseTime;
        SetMessage(DefaultTerm);
        Shape(longNotice: false);
    }

    protected override void Update()
    {
        if (State == PageState.Open && RealTime - openedRealtime >= closeAfter) UIController.Close(UIPageId.Tips);
    }
}
