/*
 * Drives the small pages through a PageHarness, which runs the engine headless, taps buttons and
 * moves time on, and then reads page fields, the record and UIController. The harness has to exist
 * before TestAds.Bind or any page is used, because both work on the running engine. A test that
 * cares about video readiness sets it before the page or button that reads it appears. Tests about
 * saved settings run two harnesses in turn on one temporary folder, the first disposed before the
 * second starts. Time.TimeScale is static, so tests that freeze it themselves set it back to 1.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Tests.UI;

/// <summary>
/// Covers the offer panel on the main page. Its fields are filled by a level start, so each test
/// calls Start before reading the panel.
/// </summary>
public class PreparePageTests
{
    [Fact]
    public void The_offer_shows_from_level_index_8_once_per_level_start()
    {
        using var h = new PageHarness();
        h.Start(7);
        Assert.False(h.Main.preparePage!.IsShown);
        h.Start(8);
        var panel = h.Main.preparePage!;
        Assert.True(panel.IsShown);
        h.Tap(panel.btnClose!);
        Assert.False(panel.IsShown);
        // Reopening the main page without a new level start must leave the closed panel closed; a
        // panel shown on every open would fail here.
        UIController.Open(UIPageId.Main); // back from a page: not offered again
        Assert.False(panel.IsShown);
    }

    /// <summary>
    /// The player holds the price plus 5, so the purchase must leave exactly 5 coins, and the empty
    /// ad request list proves that the coin path was taken.
    /// </summary>
    [Fact]
    public void A_new_player_is_offered_a_locked_coin_car_at_the_first_price_and_buys_it_with_coins()
    {
        using var h = new PageHarness();
        var ads = TestAds.Bind();
        int price = GameController.GameDefine.UnlockCoinCount[0];
        h.Coins(price + 5);
        h.Start(8);
        var panel = h.Main.preparePage!;
        int car = panel.curUnlockCarId;
        // Turns the car id back into its place in the player car list, as the range is about
        // places and not ids. First throws if the id is not among the 36, which also fails the
        // test. Place 0 is outside the permitted range.
        int position = Enumerable.Range(0, 36).First(i => GameController.LevelDatabase.GetPlayerCarFromIndex(i).Id == car);
        Assert.InRange(position, 1, 17);
        Assert.False(h.Record.IsCarUnlocked(car));
        Assert.Equal(price, panel.curUnlockCarCoinCount);
        Assert.False(panel.unlockCarIsAd);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.unlockCarCoinCount!.Value);

        h.Tap(panel.btnBuyCar!);
        Assert.Empty(ads.Requests);
        Assert.True(h.Record.IsCarUnlocked(car));
        Assert.Equal(car, h.Record.CurUseCarId);
        Assert.Equal(5, h.Record.CoinCount);
        Assert.Contains("NewItem", h.Requests);
        Assert.False(panel.IsShown);
    }

    [Theory]
    [InlineData(true, true)]   // a video is ready: the car for a video
    [InlineData(false, false)] // none ready: the price, and the button cannot be pressed
    public void A_player_short_of_coins_is_offered_the_car_for_a_video_when_one_is_ready(bool ready, bool forVideo)
    {
        using var h = new PageHarness();
        var ads = TestAds.Bind();
        // Set before the level starts, since the panel has chosen between price and video by the
        // time Start returns.
        ads.Ready = ready;
        h.Coins(0);
        h.Start(8);
        var panel = h.Main.preparePage!;
        int car = panel.curUnlockCarId;
        Assert.Equal(forVideo, panel.unlockCarIsAd);
        Assert.Equal(forVideo, panel.adUnlockInfo!.GameObject.ActiveSelf);
        Assert.Equal(!forVideo, panel.coinUnlockInfo!.GameObject.ActiveSelf);
        if (!forVideo)
        {
            // With neither coins nor a video there is nothing to pay with, so the button is dead
            // and the row ends here.
            Assert.False(panel.btnBuyCar!.Interactable);
            return;
        }
        h.Tap(panel.btnBuyCar!);
        Assert.Equal(new[] { "unlock" }, ads.Requests);
        Assert.False(panel.IsShown);
        // Watching the video to the end does not unlock the car by itself: the reward waits for a
        // press on the screen. The coin count stays 0, so the car was not charged for as well.
        ads.Complete();
        Assert.False(h.Record.IsCarUnlocked(car)); // nothing before the tap
        h.Press(h.ScreenCentre);
        Assert.True(h.Record.IsCarUnlocked(car));
        Assert.Equal(0, h.Record.CoinCount);
    }

    /// <summary>
    /// Two runs share one folder. The first uses up the free rain and starts another level to write
    /// the record; the second must read TuHaoClicked back and ask for a video at once.
    /// </summary>
    [Fact]
    public void The_first_coin_rain_is_free_and_every_later_one_costs_a_video_even_after_a_restart()
    {
        // A random suffix keeps parallel or repeated runs from reading each other's record, which
        // would spoil the free first rain.
        var data = Path.Combine(Path.GetTempPath(), "zentrel-prepare-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var h = new PageHarness(dataFolder: data))
            {
                TestAds.Bind();
                h.Start(8);
                var panel = h.Main.preparePage!;
                Assert.False(panel.tuHaoIsAd);
                h.Tap(panel.btnTuHao!);
                Assert.True(h.Record.TuHaoClicked);
                Assert.True(CoinDistributerController.Instance!.IsFlying);
                h.Start(9); // a level start saves the record
                Assert.True(h.Main.preparePage!.tuHaoIsAd);
                // The same panel, turned into a video button, shows the video icon (or the loading mark in its place).
                Assert.True(panel.adImageTuHao!.GameObject.ActiveInHierarchy);
                Assert.True(panel.adImageTuHao.Enabled || panel.adLoadingTuHao!.GameObject.ActiveInHierarchy);
            }
            using (var again = new PageHarness(dataFolder: data))
            {
                var ads = TestAds.Bind();
                again.Start(8);
                var panel = again.Main.preparePage!;
                Assert.True(panel.tuHaoIsAd);
                again.Tap(panel.btnTuHao!);
                Assert.Equal(new[] { "coinrain" }, ads.Requests);
                // Complete was not called, so the callback is still pending and a press must not
                // start the rain.
                again.Press(again.ScreenCentre); // not watched: no rain
                Assert.False(CoinDistributerController.Instance!.IsFlying);
            }
        }
        finally
        {
            // A folder that cannot be deleted is ignored, because an exception thrown from finally
            // would replace the test's real failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// Checks how the laid-out text of the rating page wraps, which depends on font, box width and
/// language together and so can break when any of them changes.
/// </summary>
public class RatePageTextTests
{
    // A wrapped line of Chinese breaks between any two characters: the invitation must not leave the end of a word
    // ("车位！" → "位！") alone on its last line.
    [Theory]
    [InlineData("en")]
    [InlineData("zh-Hans")]
    [InlineData("zh-Hant")]
    public void The_rating_invitation_leaves_no_lone_ending_on_its_last_line(string language)
    {
        using var h = new PageHarness();
        h.Engine.Localization.SetLanguage(language);
        var page = UIController.Open(UIPageId.Rate)!;
        h.Host.Frames(2);
        var desc = page.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Desc");
        // Rebuilds the lines from the layout: glyphs with the same Y form a line, and blanks are
        // not counted. GroupBy keeps the order of first appearance, so the last group is the last
        // line. A single line passes at any length; otherwise the last line needs at least 4
        // characters.
        var lines = desc.Layout.Glyphs.ToArray().Where(g => g.Codepoint > ' ').GroupBy(g => g.Y).Select(l => l.Count()).ToList();
        Assert.True(lines.Count == 1 || lines[^1] >= 4, $"{desc.Value}: characters a line {string.Join(", ", lines)}");
    }
}

/// <summary>
/// Covers the settings page: its links, its effect on level time, and the sound and vibration
/// switches.
/// </summary>
public class InfoPageTests
{
    // On a machine without a browser the agreement and privacy buttons said nothing at all.
    [Theory]
    [InlineData("agreement")]
    [InlineData("privacy")]
    public void A_link_no_browser_can_show_tells_the_player_so(string link)
    {
        using var h = new PageHarness();
        // The launcher is given a random path where no program exists, so opening the link fails
        // on any machine, even one with a browser.
        SystemBrowser.Launcher = new XdgOpenLauncher(Path.Combine(Path.GetTempPath(), "zentrel-no-browser-" + Guid.NewGuid().ToString("N")));
        var info = UIController.Open<InfoPage>(UIPageId.Info)!;
        h.Seconds(0.5f);
        h.Tap(link == "agreement" ? info.userProtocol! : info.privacyPolicy!);
        Assert.True(UIController.IsOpened(UIPageId.Tips));
        var tips = (TipsPage)UIController.GetPage(UIPageId.Tips)!;
        Assert.Equal(TipsPage.NoBrowserTerm, tips.message!.Term);
        // The lookup must give something other than the term itself; otherwise the player would
        // read a raw key in the notice.
        Assert.NotEqual(TipsPage.NoBrowserTerm, Loc.GetModelText(TipsPage.NoBrowserTerm, null)); // a text, not its key
        // Half a second beyond the notice's own time leaves room for it to close.
        h.Seconds(TipsPage.NoBrowserSeconds + 0.5f);
        Assert.False(UIController.IsOpened(UIPageId.Tips));
    }

    /// <summary>
    /// The first run switches sound and vibration off and closes the page; the second, on the same
    /// folder, must start with both off and then switch sound on again.
    /// </summary>
    [Fact]
    public void Settings_freeze_the_level_and_the_sound_switch_sticks_across_runs_clicking_only_when_on()
    {
        var data = Path.Combine(Path.GetTempPath(), "zentrel-info-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var h = new PageHarness(dataFolder: data))
            {
                h.Tap(h.Main.btnInfo!);
                h.Seconds(0.4f); // the page springs in on real time
                var info = h.Page<InfoPage>(UIPageId.Info);
                Assert.True(UIController.IsOpened(UIPageId.Info));
                // The settings lie over the main page, which stays open beneath, so closing them
                // needs no reopening.
                Assert.True(UIController.IsOpened(UIPageId.Main));
                Assert.Equal(0f, Time.TimeScale);
                Assert.True(info.soundOnImage!.GameObject.ActiveSelf);

                var audio = h.Engine.Audio;
                // Taken just before the tap, since opening the page may already have clicked; only
                // the difference counts.
                int clicks = audio.PlayCount(AudioController.Sounds.Click!);
                h.Tap(info.soundBtn!);
                Assert.False(AudioController.SoundEnabled);
                Assert.True(info.soundOffImage!.GameObject.ActiveSelf);
                Assert.False(info.soundOnImage.GameObject.ActiveSelf);
                // The button's target graphic has to change along with the image, or the button
                // would keep acting on a hidden one.
                Assert.Same(info.soundOffImage, info.soundBtn!.TargetGraphic);
                Assert.Equal(clicks, audio.PlayCount(AudioController.Sounds.Click!)); // switched off: no click

                h.Tap(info.vibrationBtn!);
                Assert.False(AudioController.VibrateEnabled);
                h.Tap(info.closeBtn!);
                Assert.False(UIController.IsOpened(UIPageId.Info));
                Assert.Equal(1f, Time.TimeScale);
            }
            using (var again = new PageHarness(dataFolder: data))
            {
                Assert.False(AudioController.SoundEnabled);
                Assert.False(AudioController.VibrateEnabled);
                UIController.Open(UIPageId.Info);
                again.Seconds(0.4f);
                var info = again.Page<InfoPage>(UIPageId.Info);
                Assert.True(info.soundOffImage!.GameObject.ActiveSelf);
                int clicks = again.Engine.Audio.PlayCount(AudioController.Sounds.Click!);
                again.Tap(info.soundBtn!);
                Assert.True(AudioController.SoundEnabled);
                Assert.Equal(clicks + 1, again.Engine.Audio.PlayCount(AudioController.Sounds.Click!)); // switched on: the click is heard
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// Covers the notice, the rating press, the coin gain, ad buttons, text links and the delayed
/// hider, each in a harness of its own.
/// </summary>
public class SmallPageTests
{
    /// <summary>
    /// Still open after 0.6 seconds and closed after 0.75, so the default time lies between the
    /// two. The time scale is 0 throughout, which a timer on game time would not survive.
    /// </summary>
    [Fact]
    public void The_notice_closes_after_its_time_in_real_time_even_while_the_level_is_frozen()
    {
        using var h = new PageHarness();
        Time.TimeScale = 0f;
        UIController.Open(UIPageId.Tips);
        h.Seconds(0.6f);
        Assert.True(UIController.IsOpened(UIPageId.Tips));
        h.Seconds(0.15f);
        Assert.False(UIController.IsOpened(UIPageId.Tips));
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_press_on_the_rating_invitation_goes_to_the_store_and_on_to_the_settle_page()
    {
        using var h = new PageHarness();
        UIController.Open(UIPageId.Rate);
        h.Seconds(0.3f);
        h.Press(new Vector2(40, 40)); // anywhere
        Assert.False(UIController.IsOpened(UIPageId.Rate));
        Assert.True(UIController.IsOpened(UIPageId.Settle));
    }

    [Fact]
    public void Claiming_the_coin_gain_flies_the_coins_adds_them_and_closes()
    {
        using var h = new PageHarness();
        h.Coins(10);
        var page = UIController.Open<GetCoinPage>(UIPageId.GetCoin)!;
        // Init comes after Open and fills in both figures: the gain with its plus sign and the
        // total before the gain. The fromChest flag decides that the settle page follows.
        page.Init(120, fromChest: true);
        Assert.Equal("+120", page.coinCountTMP!.Value);
        Assert.Equal("10", page.totalCoinTMP!.Value);
        h.Seconds(0.3f);
        h.Tap(page.claimBtn!);
        // The record holds 10 + 120 right after the tap, before the coins land, so leaving during
        // the flight costs nothing. The counter on FlyCoinPage catches up only later, hence the 3
        // second wait.
        Assert.Equal(130, h.Record.CoinCount);
        Assert.False(UIController.IsOpened(UIPageId.GetCoin));
        h.Seconds(3f);
        Assert.Equal(130, FlyCoinPage.Instance!.TotalCoinCount);
        Assert.True(UIController.IsOpened(UIPageId.Settle)); // from the chest: on to the settle page
    }

    [Fact]
    public void An_ad_button_waits_in_the_loading_state_after_a_press_until_a_check_finds_a_video()
    {
        using var h = new PageHarness();
        var ads = TestAds.Bind();
        var canvas = UIController.Canvas!.Transform;
        var button = PageKit.Button(canvas, "Ad", "purple", new Vector2(300, 150));
        var icon = PageKit.Icon(button.Transform, "Video", "video", 80);
        // The button is inactive while AdButton is attached and is switched on afterwards, so its
        // activation runs with the icon already wired.
        button.GameObject.SetActive(false);
        var ad = AdButton.Attach(button, icon);
        button.GameObject.SetActive(true);
        Assert.True(ad.isVideoReady);
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.True(button.Interactable);

        Time.TimeScale = 0f; // the checks run on real time
        button.Click();
        Assert.False(button.Interactable);
        Assert.True(ad.loadingIcon!.GameObject.ActiveSelf);
        // The button is still waiting 3.9 seconds after the press and free at 4.1, which puts the
        // successful check at about 4 seconds.
        h.Seconds(3.9f);
        Assert.False(button.Interactable);
        h.Seconds(0.2f);
        Assert.True(button.Interactable);

        ads.Ready = false;
        button.Click();
        // Long enough for two waits of 4 seconds: a check that finds no video must leave the
        // button waiting.
        h.Seconds(8.5f);
        Assert.False(button.Interactable);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void An_ad_buttons_loading_mark_takes_the_video_icons_place_beside_its_label_and_never_covers_it()
    {
        using var h = new PageHarness();
        var ads = TestAds.Bind();
        // Set before Attach so that the button begins with its loading mark, and the first layout
        // is measured with the mark in the row.
        ads.Ready = false;
        var button = PageKit.Button(UIController.Canvas!.Transform, "Ad", "purple", new Vector2(360, 150));
        var row = PageKit.Group(button.Transform, "AdInfo", new Vector2(320, 100));
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        var icon = PageKit.Icon(row.Transform, "Video", "video", 80);
        var label = PageKit.Label(row.Transform, "Label", "Free", 50, Color.White, new Vector2(180, 80));
        var ad = AdButton.Attach(button, icon);
        h.Host.Frames(2);

        // Gives the left and right edge of a rectangle in canvas units. Taking the least and
        // greatest X of all four corners makes the result independent of their order.
        static (float min, float max) Span(RectTransform r)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            r.GetCanvasCorners(c);
            float min = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float max = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            return (min, max);
        }
        Assert.True(ad.loadingIcon!.GameObject.ActiveInHierarchy);
        var waiting = Span(ad.loadingIcon.RectTransform);
        var labelWaiting = Span(label.Text.RectTransform);
        Assert.True(waiting.max <= labelWaiting.min, $"mark {waiting} over the label {labelWaiting}");

        ads.Ready = true;
        // Calls the check directly instead of waiting for the timer; the two frames after it let
        // the row lay itself out again.
        ad.CheckVideoState();
        h.Host.Frames(2);
        var ready = Span(icon.RectTransform);
        // The centres are compared, not the edges, as mark and icon may differ in width. The
        // label's left edge must also stay put, or the text would jump when a video arrives.
        Assert.True(MathF.Abs((ready.min + ready.max) / 2 - (waiting.min + waiting.max) / 2) < 1f, $"icon {ready}, mark {waiting}, label {labelWaiting} then {Span(label.Text.RectTransform)}"); // the icon's own slot
        Assert.Equal(labelWaiting.min, Span(label.Text.RectTransform).min, 1f);
    }

    [Fact]
    public void A_tap_on_a_link_opens_exactly_that_address_and_a_tap_between_links_opens_nothing()
    {
        using var h = new PageHarness();
        var opened = new List<string>();
        SystemBrowser.Launcher = new Recorder(opened);
        var text = UIFactory.CreateText("Consent", UIController.Canvas!.Transform, "", 50, Color.White, new Vector2(1000, 100));
        text.Wrap = false;
        text.Alignment = TextAlignment.MiddleLeft;
        var links = text.GameObject.AddComponent<LinkOpener>();
        links.SetText("Read <link=\"https://example.com/terms\">the terms</link> and <link=\"https://example.com/privacy\">the policy</link>.");
        Assert.Equal("Read the terms and the policy.", text.Value);
        // One frame lays the text out; the glyph positions read below come from that layout.
        h.Host.Frames();

        // Finds a point inside a character: half its advance to the right and a quarter of the
        // font size up from the glyph's Y, then converted from the text's rectangle to the screen.
        // The index counts in the visible text, without the link tags.
        Vector2 ScreenOf(int charIndex)
        {
            var g = text.Layout.Glyphs.ToArray().First(x => x.CharIndex == charIndex);
            var r = text.RectTransform.Rect;
            return text.RectTransform.LocalPointToScreenPoint(new Vector2(r.X + g.X + g.Advance / 2, r.Y + g.Y + text.FontSize * 0.25f));
        }
        // Links are numbered from 0 in text order, so the policy is 1; -1 means no link at that
        // point.
        Assert.Equal(1, links.FindLinkAt(ScreenOf(text.Value.IndexOf("policy", StringComparison.Ordinal))));
        Assert.Equal(-1, links.FindLinkAt(ScreenOf(text.Value.IndexOf("and", StringComparison.Ordinal))));
        h.Host.Tap(ScreenOf(text.Value.IndexOf("terms", StringComparison.Ordinal)));
        h.Host.Tap(ScreenOf(text.Value.IndexOf("and", StringComparison.Ordinal)));
        Assert.Equal(new[] { "https://example.com/terms" }, opened);
    }

    /// <summary>
    /// Stands in for the browser and writes each address to the list the test holds, so nothing is
    /// started.
    /// </summary>
    sealed class Recorder(List<string> opened) : IUrlLauncher
    {
        public void Launch(string url) => opened.Add(url);
    }

    [Fact]
    public void A_delayed_hider_waits_its_full_delay_again_after_being_hidden_and_shown()
    {
        using var h = new PageHarness();
        var go = new GameObject("Flash");
        var hider = go.AddComponent<DelayedObjectDisabler>();
        hider.delay = 1f;
        // Adding the component to an active object may already have started its timer with the
        // default delay; switching off and on starts it again with 1 second.
        go.SetActive(false);
        go.SetActive(true);
        h.Seconds(0.6f);
        go.SetActive(false); // hidden by someone else before the delay ran out
        go.SetActive(true);
        // By now 1.2 seconds have passed since the first showing but only 0.6 since the second, so
        // a timer that survived the hiding would have fired. Another 0.5 makes 1.1, past the full
        // delay.
        h.Seconds(0.6f);
        Assert.True(go.ActiveSelf);
        h.Seconds(0.5f);
        Assert.False(go.ActiveSelf);
    }
}
