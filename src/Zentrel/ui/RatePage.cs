/*
 * Treats the whole screen as one button: the page itself handles the press, and the drawn button
 * is mere decoration. Build lays out the stars, OnOpen makes them pop in one after another, and
 * OnPointerDown leads on to the store and the settle page.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// The one-time invitation to rate the game after a passed level: any press opens the store page and goes on to
/// the settle page.
/// </summary>
[UIPage(UIPageId.Rate)]
public sealed class RatePage : UIBasePage, IPointerDownHandler
{
    readonly object starsId = new();
    RectTransform? starRow;

    protected internal override void Build()
    {
        Pop = PagePop.Pop;
        PageKit.Dimmer(Transform);
        var panel = PageKit.Panel(Transform, "Panel", new Vector2(880, 820), new Vector2(0, 20));
        PopTarget = panel.RectTransform;
        PageKit.Title(panel.Transform, "RateTitle", 800, new Vector2(0, 400));
        starRow = PageKit.Group(panel.Transform, "Stars", new Vector2(760, 150), new Vector2(0, 180));
        var row = starRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        for (int i = 0; i < 5; i++) PageKit.Icon(starRow.Transform, "Star" + i, "star", 128);
        var desc = PageKit.Label(panel.Transform, "Desc", "RateDesc", 46, PageKit.Ink, new Vector2(740, 190), new Vector2(0, -20));
        desc.Text.Wrap = true;
        var button = PageKit.Button(panel.Transform, "BtnRate", "green", new Vector2(520, 160), new Vector2(0, -250), term: "RateButton", labelSize: 58);
        // With raycasts off, a press on the button falls through to the page's OnPointerDown like
        // a press anywhere else.
        button.GetComponent<Image>()!.RaycastTarget = false;
    }

    public override void OnOpen()
    {
        if (starRow == null) return;
        // Stars may still be animating from an earlier opening; those tweens would compete with
        // the new ones.
        Tween.Kill(starsId);
        for (int i = 0; i < starRow.Transform.ChildCount; i++)
        {
            var star = starRow.Transform.GetChild(i);
            star.LocalScale = Vector3.Zero;
            // Delays run from 0.12 s for the first star to 0.48 s for the fifth, so the row is
            // complete after 0.83 s.
            star.TweenScale(Vector3.One, 0.35f).SetDelay(0.12f + i * 0.09f).SetEase(Ease.OutBack).SetUnscaledTime().SetId(starsId);
        }
    }

    public override void OnClose() => Tween.Kill(starsId);

    public void OnPointerDown(PointerEventData e)
    {
        // Presses outside the Open state are ignored.
        if (State != PageState.Open) return;
        PageKit.Click();
        AppManager.GotoMarket();
        UIController.Close(UIPageId.Rate);
        UIController.Open(UIPageId.Settle);
    }
}
