/*
 * Drives the level list's code field through the real page with simulated keys and taps. OpenField
 * opens the page and puts a fixed text behind the field's clipboard, so the outcome rests on
 * nothing copied on the machine. One test pastes a valid code and plays it, then checks that the
 * player's own progress is untouched. The other feeds BadCodes through the paste and play buttons
 * and compares the message shown, which depends on the language set before the page opens.
 */
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.UI;

/// <summary>The level list's paste field: a pasted code is played; a bad one is refused in the player's language.</summary>
public sealed class LevelCodeFieldTests
{
    static LevelCodeField OpenField(PageHarness h, string clipboard)
    {
        var page = UIController.Open<LevelPage>(UIPageId.Level)!;
        h.Seconds(0.4f);
        page.codeField!.Clipboard = () => clipboard;
        return page.codeField;
    }

    [Fact]
    public void A_code_pasted_with_ctrl_v_plays_its_level_in_place_of_the_current_one()
    {
        using var h = new PageHarness();
        var db = GameController.LevelDatabase;
        var shared = db.GetLevel(83)!; // four groups, a van
        // The spaces and line break around the code must be gone after pasting, as the field is
        // compared with the bare code below.
        var field = OpenField(h, "  " + LevelCode.Encode(shared, db) + "\n");

        h.Engine.Input.InjectKey(Key.Control, true);
        h.Engine.Input.InjectKey(Key.V, true);
        // Both keys stay down while frames run, because the shortcut is read during a frame.
        h.Host.Frames(2);
        h.Engine.Input.InjectKey(Key.V, false);
        h.Engine.Input.InjectKey(Key.Control, false);
        Assert.Equal(LevelCode.Encode(shared, db), field.field!.Value);

        h.Tap(field.btnPlay!);
        h.Seconds(0.5f);

        Assert.False(UIController.IsOpened(UIPageId.Level));
        Assert.True(GameController.IsCodeLevel);
        Assert.True(UIController.IsOpened(UIPageId.Main));
        // Titled as a shared level, not as the level of the sequence it stands in for.
        var main = (MainPage)UIController.GetPage(UIPageId.Main)!;
        Assert.Equal("LevelTitleShared", main.level!.Term);
        Assert.Equal(shared.MovableObjectsCount, LevelObjectsSpawner.MovablesCount);
        // A shared level leaves the player's place in the sequence and the list of results as they
        // were.
        Assert.Equal(0, h.Record.CurLevelIndex);
        Assert.Empty(h.Record.LevelRecords);
    }

    public static TheoryData<string, string, string> BadCodes()
    {
        var db = LevelDatabase.Load(new AssetStore(Level.ContentFixture.RealContent));
        string good = LevelCode.Encode(db.GetLevel(11)!, db);
        // Swaps the eleventh character for a different valid one, so length and alphabet stay
        // right and only the damage check can refuse the code.
        string changed = good[..10] + (good[10] == 'A' ? 'B' : 'A') + good[11..];
        return new()
        {
            { "", "en", "Paste a level code first." },
            { "AbC!", "zh-Hans", "关卡码第 4 个字符是“!”；关卡码只含字母、数字、“-”和“_”。" },
            { changed, "zh-Hant", "關卡碼已損壞：有字元被改動、多出或缺失。" },
            { good[..5], "en", "The code is cut short: part of it is missing." },
            { new string('A', LevelCode.MaxCodeLength + 1), "zh-Hans", "这个关卡码有 4097 个字符，关卡码最多 4096 个。" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_stays_on_the_page_with_its_problem_in_the_players_language(string code, string language, string shown)
    {
        using var h = new PageHarness();
        h.Engine.Localization.SetLanguage(language);
        var field = OpenField(h, code);

        h.Tap(field.btnPaste!);
        h.Host.Frames(1);
        h.Tap(field.btnPlay!);
        h.Seconds(0.3f);

        Assert.True(UIController.IsOpened(UIPageId.Level));
        Assert.False(GameController.IsCodeLevel);
        Assert.Equal(shown, field.Problem);

        h.Tap(field.field!); // editing the code takes the problem away
        h.Engine.Input.InjectText("x");
        h.Host.Frames(2);
        Assert.Null(field.Problem);
    }
}
