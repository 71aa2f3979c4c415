using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Tests.UI;

public class GuideTests
{
    [Fact]
    public void In_the_first_level_an_idle_player_gets_the_drawing_hand_once_until_the_page_opens_again()
    {
        using var h = new PageHarness();
        var guide = h.Main.guideController!;
        h.Seconds(2.2f);
        Assert.True(guide.drawHand!.GameObject.ActiveSelf);
        Assert.True(guide.guideTextTrans!.GameObject.ActiveSelf);
        Assert.Equal("Tip", guide.guideText!.Term);

        // The hand runs from the car towards the space.
        float startY = guide.drawHand.AnchoredPosition.Y;
        h.Seconds(1.2f);
        Assert.True(guide.drawHand.AnchoredPosition.Y > startY + 100);

        h.Press(h.ScreenCentre); // a touch on the field re-arms the idle watch
        Messenger.Broadcast(GameEvent.ON_TOUCH_CAR);
        Assert.False(guide.drawHand.GameObject.ActiveSelf);
        h.Seconds(2.5f);
        Assert.False(guide.drawHand.GameObject.ActiveSelf); // shown once per opening

        UIController.Close(UIPageId.Main); // the page goes (the garage) and comes back
        h.Seconds(0.3f);
        UIController.Open(UIPageId.Main);
        h.Seconds(2.2f);
        Assert.True(guide.drawHand.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_later_levels_the_idle_text_shows_without_a_hand()
    {
        using var h = new PageHarness();
        h.Start(1);
        h.Seconds(2.2f);
        var guide = h.Main.guideController!;
        Assert.True(guide.guideTextTrans!.GameObject.ActiveSelf);
        Assert.False(guide.drawHand!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_start_point_hand_shows_once_per_installation()
    {
        using var h = new PageHarness();
        var guide = h.Main.guideController!;
        Assert.False(h.Record.IsStartPointGuideShowed);
        guide.ShowStartPointHand();
        Assert.True(h.Record.IsStartPointGuideShowed);
        // Over the first big start point when there is one.
        Assert.Equal(StartPointController.GetBigStartPoint() != null, guide.startPointHand!.GameObject.ActiveSelf);
        guide.HideGuide();
        guide.ShowStartPointHand();
        Assert.False(guide.startPointHand.GameObject.ActiveSelf);
    }

    // The tip text over the hint button: resets so far, whether the routes were bought first, the texts shown.
    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 4, 5, 6, 9 }, new[] { "", "", "TipSeeAnswer", "", "", "", "" })]
    [InlineData(true, new[] { 3, 6, 9 }, new[] { "TipJumpLevel", "TipSeeAnswer", "" })]
    public void The_hint_text_shows_each_of_its_two_texts_at_most_once_a_level_on_every_third_reset(bool tipUsed, int[] resets, string[] shown)
    {
        using var h = new PageHarness();
        var tip = h.Main.tipGuideController!;
        GameController.IsTipLineShowed = tipUsed;
        var got = new List<string>();
        foreach (int r in resets)
        {
            tip.GameObject.SetActive(false);
            tip.ShowTipGuide(r);
            got.Add(tip.GameObject.ActiveSelf ? tip.tipGuideText!.Term : "");
        }
        Assert.Equal(shown, got);

        // A new level starts the count afresh; the text goes after its time.
        h.Start(1);
        GameController.IsTipLineShowed = false;
        tip.ShowTipGuide(3);
        Assert.True(tip.GameObject.ActiveSelf);
        h.Seconds(tip.showDuration + 0.1f);
        Assert.False(tip.GameObject.ActiveSelf);
    }
}
