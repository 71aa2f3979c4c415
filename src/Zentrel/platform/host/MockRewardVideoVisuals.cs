/*
 * Builds the video's canvas once and then keeps it in step with the MockRewardVideo state machine.
 * Attach creates the widgets, hands those that change to a MockRewardVideoView and leaves the
 * canvas hidden. From then on the view's LateUpdate reads the video's state, shows or hides the
 * canvas and refreshes what differs from the values it last displayed. Control flows back only
 * through the close button, which calls the screen's Close.
 */
using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Art = Zentrel.UIArt;
using Ui = Zentrel.UIArt.Palette;

namespace Zentrel;

/// <summary>
/// The emulated host's rewarded video on screen: a full-screen player above everything (it takes every touch), a
/// countdown and a progress bar, a close button (before the end: no reward) and the reward notice at the end.
/// Canvas units, reference 1080 × 1920. Main thread.
/// </summary>
public static class MockRewardVideoVisuals
{
    /// <summary>Above the game's pages and the desktop mock ads.</summary>
    public const int SortOrder = 1000;

    /// <summary>Builds the screen's canvas under <paramref name="screen"/>'s object, hidden until a video plays.</summary>
    public static MockRewardVideoView Attach(MockRewardVideoScreen screen)
    {
        var root = new GameObject("Canvas", screen.Transform);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        // The view sits on the screen's object and not under the canvas root, because it must keep
        // running to switch that root on again after hiding it.
        var view = screen.GameObject.AddComponent<MockRewardVideoView>();
        view.Screen = screen;
        view.Root = root;

        var backdrop = UIFactory.CreateImage("Backdrop", root.Transform, null, new Color(0.07f, 0.09f, 0.15f));
        backdrop.RectTransform.Stretch();

        var player = UIFactory.CreateImage("Player", root.Transform, Art.Get("panel_plain"), Ui.Sky, new Vector2(1000, 600), new Vector2(0, 160));
        player.RaycastTarget = false;
        UIFactory.CreateImage("Play", player.Transform, Art.Get("play"), Color.White, new Vector2(200, 200));
        var badge = UIFactory.CreateImage("AdBadge", player.Transform, Art.Get("pill"), Ui.Purple, new Vector2(150, 60), new Vector2(-400, 250));
        UIFactory.CreateText("Label", badge.Transform, "AD 广告", 30, Color.White, new Vector2(150, 60));

        UIFactory.CreateText("Title", root.Transform, "激励视频 · Rewarded video", 60, Color.White, new Vector2(1000, 90), new Vector2(0, 620));
        view.SceneText = UIFactory.CreateText("Scene", root.Transform, "", 34, Ui.Grey, new Vector2(1000, 60), new Vector2(0, 545));
        UIFactory.CreateText("Host", root.Transform, "emulated host · 模拟宿主", 30, Ui.Grey, new Vector2(1000, 50), new Vector2(0, -820));

        var barBack = UIFactory.CreateImage("Progress", root.Transform, Art.Get("pill"), Ui.Ink, new Vector2(900, 36), new Vector2(0, -200));
        barBack.RaycastTarget = false;
        view.Bar = UIFactory.CreateImage("Fill", barBack.Transform, Art.Get("pill"), Ui.Gold, new Vector2(900, 36));
        // Filled makes FillAmount the visible share of the bar: with 3 of 5 seconds left, Progress
        // is 1 - 3/5 = 0.4, or 360 of the 900 units.
        view.Bar.Type = ImageType.Filled;
        view.Bar.FillMethod = FillMethod.Horizontal;
        view.Bar.FillAmount = 0f;

        var clock = UIFactory.CreateImage("Countdown", root.Transform, Art.Get("circle"), Ui.Gold, new Vector2(150, 150), new Vector2(0, -380));
        clock.RaycastTarget = false;
        view.CountdownText = UIFactory.CreateText("Seconds", clock.Transform, "", 70, Ui.Ink, new Vector2(150, 150));

        // Shares its position with the countdown disc, so only one of them may be visible; the
        // view switches between them when the state changes.
        view.RewardText = UIFactory.CreateText("Reward", root.Transform, "奖励已发放 · Reward earned", 56, Ui.Green, new Vector2(1000, 90), new Vector2(0, -380));

        var close = MockAdTemplates.CloseButton(root.Transform, Vector2.Zero);
        var cr = close.GetComponent<RectTransform>()!;
        // Anchored to the corner at (1, 1) with a centred pivot, so the button's middle stays 90
        // units in from both edges whatever the canvas size.
        cr.SetAnchors(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f));
        cr.AnchoredPosition = new Vector2(-90, -90);
        // One handler serves both states: closing during play forfeits the reward, closing
        // afterwards just dismisses the notice early.
        close.OnClick.AddListener(screen.Close);
        view.CloseButton = close;

        root.SetActive(false);
        return view;
    }
}

/// <summary>Keeps the emulated host's video screen in step with its state; text changes only when the shown second does.</summary>
public sealed class MockRewardVideoView : Component
{
    public MockRewardVideoScreen? Screen;
    public GameObject? Root;
    public Text? SceneText, CountdownText, RewardText;
    public Image? Bar;
    public Button? CloseButton;
    /// <summary>
    /// No real countdown value is negative, so -1 makes the first video write its number.
    /// </summary>
    int shownSeconds = -1;
    /// <summary>
    /// Equals the label's initial empty text, so the label stays blank if the first video has an
    /// empty scene id.
    /// </summary>
    string shownScene = "";
    MockVideoState shownState = MockVideoState.Idle;

    /// <summary>
    /// Polls the video and does not rely on the screen's Changed event, so a video that replaces
    /// another is picked up as well.
    /// </summary>
    protected override void LateUpdate()
    {
        var video = Screen?.Video;
        if (video == null || Root == null) return;
        bool showing = video.IsShowing;
        if (Root.ActiveSelf != showing) Root.SetActive(showing);
        if (!showing)
        {
            // Makes the next video count as a state change, so the disc and the reward notice are
            // set again. The shown second and scene are kept, because the labels still hold those
            // texts.
            shownState = MockVideoState.Idle;
            return;
        }
        if (Bar != null) Bar.FillAmount = video.Progress;
        if (video.SceneId != shownScene && SceneText != null)
        {
            shownScene = video.SceneId;
            SceneText.Value = "scene · " + shownScene;
        }
        // Rounded up: 4.2 seconds left shows 5 and 0.3 shows 1, so 0 is reached only when the
        // countdown has ended.
        int seconds = video.CountdownSeconds;
        if (seconds != shownSeconds && CountdownText != null)
        {
            shownSeconds = seconds;
            CountdownText.Value = seconds.ToString(CultureInfo.InvariantCulture);
        }
        if (video.State != shownState)
        {
            shownState = video.State;
            bool rewarded = shownState == MockVideoState.Rewarded;
            // The text's parent is the round disc, so hiding the parent removes disc and number
            // together.
            CountdownText?.Transform.Parent?.GameObject.SetActive(!rewarded);
            RewardText?.GameObject.SetActive(rewarded);
        }
    }
}
