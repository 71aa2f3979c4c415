/*
 * Tests the input field, the toggle with its group, and UIEvent. Input field tests go through a
 * nested Fixture that injects text and keys into the engine's input and steps frames, because the
 * field reacts only when the host runs; they then compare its value, caret, selection and recorded
 * events. Toggle tests tap through UiFixture in the same way, and the UIEvent test needs no engine
 * at all. UIClipboard is reached statically rather than through a fixture, so a test sets it
 * before relying on its content.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class InputFieldTests
{
    sealed class Fixture : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly InputField Field;
        public readonly List<string> Changes = new();
        public readonly List<string> Ends = new();

        public Fixture()
        {
            Field = UIFactory.CreateInputField("name", Ui.Root, null, new Vector2(700, 100), 48, "姓名", new Vector2(0, 0));
            // The lists' own Add methods are the listeners, so Changes and Ends hold each reported
            // value in the order it was raised.
            Field.OnValueChanged.AddListener(Changes.Add);
            Field.OnEndEdit.AddListener(Ends.Add);
            Ui.Host.Frames();
        }

        public void Type(string text)
        {
            Ui.Engine.Input.InjectText(text);
            Ui.Host.Frames();
        }

        /// <summary>
        /// Runs one step with the key down and another after its release, so pressing the same key
        /// again counts as a new press. Control goes down before the key and comes up after it, so
        /// the field sees both together.
        /// </summary>
        public void Press(Key key, bool withControl = false)
        {
            var input = Ui.Engine.Input;
            if (withControl) input.InjectKey(Key.Control, true);
            input.InjectKey(key, true);
            Ui.Host.Frames();
            input.InjectKey(key, false);
            if (withControl) input.InjectKey(Key.Control, false);
            Ui.Host.Frames();
        }

        /// <summary>Presses the keys together, held for a frame: "^A" is Ctrl+A, "+Home" Shift+Home, "'ab'" types ab.</summary>
        public void Do(string steps)
        {
            var input = Ui.Engine.Input;
            // Steps are cut at spaces, so quoted text cannot contain one. The rest of a step must
            // be the exact name of a Key member, or Enum.Parse throws: "+Home" holds Shift and
            // presses Key.Home.
            foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (step[0] == '\'') { Type(step.Trim('\'')); continue; }
                var modifier = step[0] switch { '^' => Key.Control, '+' => Key.Shift, _ => Key.None };
                var key = Enum.Parse<Key>(modifier == Key.None ? step : step[1..]);
                if (modifier != Key.None) input.InjectKey(modifier, true);
                input.InjectKey(key, true);
                Ui.Host.Frames();
                input.InjectKey(key, false);
                if (modifier != Key.None) input.InjectKey(modifier, false);
                Ui.Host.Frames();
            }
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Typing_Chinese_after_a_tap_fills_the_field_and_its_text()
    {
        using var f = new Fixture();
        f.Type("张"); // not focused yet: ignored
        Assert.Equal("", f.Field.Value);
        f.Ui.Tap(540, 960);
        Assert.True(f.Field.IsFocused);
        f.Type("张伟");
        f.Type("abc");
        Assert.Equal("张伟abc", f.Field.Value);
        Assert.Equal("张伟abc", f.Field.TextComponent!.Value);
        Assert.False(f.Field.Placeholder!.Enabled);
        // One change is reported for each injected text, not for each character, and the ignored
        // text before the tap reports none.
        Assert.Equal(new[] { "张伟", "张伟abc" }, f.Changes);
        Assert.Equal(5, f.Field.CaretIndex);
    }

    [Fact]
    public void Keys_edit_at_the_caret()
    {
        using var f = new Fixture();
        f.Field.Focus();
        f.Type("王小明");
        f.Press(Key.Backspace);
        Assert.Equal("王小", f.Field.Value);
        f.Press(Key.Home);
        f.Type("老");
        Assert.Equal("老王小", f.Field.Value);
        // Typing after Home left the caret at 1, so Right moves it to 2 and Delete removes the
        // third character, the one after the caret.
        f.Press(Key.Right);
        f.Press(Key.Delete);
        Assert.Equal("老王", f.Field.Value);
        f.Press(Key.Enter);
        Assert.False(f.Field.IsFocused);
        Assert.Equal(new[] { "老王" }, f.Ends);
    }

    /// <summary>
    /// A limit of 0 means no limit. Characters that do not fit are dropped one by one and the rest
    /// is kept: in "1.2.5x" the second point and the x go, leaving "1.25".
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "李四 Li", "李四 Li")]
    [InlineData(ContentType.Standard, 3, "李四五六", "李四五")]
    [InlineData(ContentType.Digits, 0, "1a2b3", "123")]
    [InlineData(ContentType.IntegerNumber, 0, "-12-3", "-123")]
    [InlineData(ContentType.DecimalNumber, 0, "1.2.5x", "1.25")]
    [InlineData(ContentType.Alphanumeric, 0, "ab 张1", "ab1")]
    [InlineData(ContentType.Standard, 0, "a\nb\tc", "abc")]
    public void Content_type_and_limit_filter_what_is_typed(ContentType type, int limit, string typed, string expected)
    {
        using var f = new Fixture();
        f.Field.ContentType = type;
        f.Field.CharacterLimit = limit;
        f.Field.Focus();
        f.Type(typed);
        Assert.Equal(expected, f.Field.Value);
    }

    [Fact]
    public void Pasting_inserts_the_clipboard_within_the_limit()
    {
        using var f = new Fixture();
        f.Field.CharacterLimit = 18;
        // "and" binds tighter than "or" in a pattern, so this accepts the digits 0 to 9 and,
        // besides them, a capital X.
        f.Field.CharacterValidator = cp => cp is >= '0' and <= '9' or 'X';
        f.Field.Focus();
        UIClipboard.SetText("11010519491231002X and more");
        f.Press(Key.V, withControl: true);
        Assert.Equal("11010519491231002X", f.Field.Value);
    }

    /// <summary>
    /// Each row starts from "AB12cd" with the caret at 6. In "Home +Right +Right ^C Right 'z'",
    /// Shift selects "AB", Ctrl+C copies it, and a plain Right collapses the selection to its right
    /// end at 2, so z lands there and the caret ends at 3. A plain Left collapses to the left end
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("^A 'xy'", "xy", "clip", 2)]
    [InlineData("^A Backspace", "", "clip", 0)]
    [InlineData("^A Delete", "", "clip", 0)]
    [InlineData("^A ^C", "AB12cd", "AB12cd", 6)]
    [InlineData("^A ^X", "", "AB12cd", 0)]
    [InlineData("^A ^V", "clip", "clip", 4)]
    [InlineData("Left Left +Home ^X", "cd", "AB12", 0)]
    [InlineData("Home +Right +Right ^C Right 'z'", "ABz12cd", "AB", 3)]
    [InlineData("Home +End Left 'z'", "zAB12cd", "clip", 1)]
    [InlineData("^A Right Backspace", "AB12c", "clip", 5)]
    [InlineData("Left +Left +Left End Backspace", "AB12c", "clip", 5)]
    [InlineData("^C ^X", "AB12cd", "clip", 6)] // nothing selected: nothing copied or cut
    public void Selection_keys_select_copy_cut_and_replace(string steps, string value, string clipboard, int caret)
    {
        using var f = new Fixture();
        f.Field.Focus();
        f.Type("AB12cd");
        // A known text is put in first, so rows that must not copy can expect "clip" to be still
        // there.
        UIClipboard.SetText("clip");
        f.Do(steps);
        Assert.Equal(value, f.Field.Value);
        Assert.Equal(clipboard, UIClipboard.GetText());
        Assert.Equal(caret, f.Field.CaretIndex);
    }

    [Fact]
    public void Pasting_over_a_selection_keeps_the_limit_and_filter_against_what_remains()
    {
        using var f = new Fixture();
        f.Field.ContentType = ContentType.IntegerNumber;
        f.Field.CharacterLimit = 4;
        f.Field.Focus();
        f.Type("-123");
        UIClipboard.SetText("-98765");
        f.Do("Home +Right +Right ^V"); // "-1" selected: the minus may come back, and two digits fit
        // The unselected "23" leaves room for two characters under the limit of 4, so "-9" goes in
        // and "8765" is dropped.
        Assert.Equal("-923", f.Field.Value);
        UIClipboard.SetText("x");
        f.Do("^A ^V"); // nothing of it is accepted: the selection stays
        Assert.Equal("-923", f.Field.Value);
        Assert.Equal("-923", f.Field.SelectedText);
    }

    [Fact]
    public void The_selection_shows_over_its_glyphs_and_a_password_is_never_copied()
    {
        using var f = new Fixture();
        f.Field.Focus();
        f.Type("abcdef");
        f.Do("Home +Right +Right");
        // The highlight is found by the object name "Selection" and by being enabled, so renaming
        // that object breaks this lookup.
        var box = Assert.Single(f.Field.GameObject.GetComponentsInChildren<Image>(), i => i.GameObject.Name == "Selection" && i.Enabled);
        var glyphs = f.Field.TextComponent!.Layout.Glyphs;
        Assert.Equal(glyphs[0].X, box.RectTransform.AnchoredPosition.X, 3);
        // The distance from the first glyph to the third is the width of the two selected letters.
        Assert.Equal(glyphs[2].X - glyphs[0].X, box.RectTransform.SizeDelta.X, 3);
        f.Do("Right");
        Assert.DoesNotContain(f.Field.GameObject.GetComponentsInChildren<Image>(), i => i.GameObject.Name == "Selection" && i.Enabled);

        f.Field.ContentType = ContentType.Password;
        UIClipboard.SetText("clip");
        // Ctrl+X must neither copy nor delete here, so both the clipboard and the value are
        // checked.
        f.Do("^A ^C ^X");
        Assert.Equal("clip", UIClipboard.GetText());
        Assert.Equal("abcdef", f.Field.Value);
    }

    [Fact]
    public void A_press_puts_the_caret_on_the_line_it_lands_on_and_a_drag_or_a_shift_press_selects()
    {
        using var f = new Fixture();
        var text = f.Field.TextComponent!;
        text.Wrap = true;
        f.Field.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 220);
        f.Field.Value = "abcdefghijklmnopqrstuvwxyz";
        f.Ui.Host.Frames();
        var glyphs = text.Layout.Glyphs.ToArray();
        Assert.True(text.Layout.LineCount >= 2, "the text wraps");
        // The screen point over the left half of a glyph, a little above its baseline.
        Vector2 Over(int charIndex)
        {
            var g = glyphs.First(x => x.CharIndex == charIndex);
            var r = text.RectTransform.Rect;
            // A quarter of the advance falls in the glyph's left half, so the caret goes before
            // that character and its index equals charIndex.
            return text.RectTransform.LocalPointToScreenPoint(new Vector2(r.X + g.X + g.Advance * 0.25f, r.Y + g.Y + text.Font.Ascent(text.Layout.Size) * 0.4f));
        }
        int second = glyphs.First(x => x.Line == 1).CharIndex;

        f.Ui.Host.Tap(Over(second + 1)); // focuses, and the caret goes where the press went down, on the second line
        Assert.True(f.Field.IsFocused);
        Assert.Equal(second + 1, f.Field.CaretIndex);
        Assert.False(f.Field.HasSelection);

        // The drag runs from caret 2 to caret second + 2, which selects exactly "second"
        // characters. If the second line began at 10, that would be "cdefghijkl".
        f.Ui.Host.Drag(new[] { Over(2), Over(3), Over(second + 2) });
        Assert.Equal("cdefghijklmnopqrstuvwxyz"[..(second)], f.Field.SelectedText);

        // A plain tap sets the caret at 4, and the tap with Shift held extends from there to 7,
        // taking characters 4, 5 and 6.
        f.Ui.Host.Tap(Over(4));
        f.Ui.Engine.Input.InjectKey(Key.Shift, true);
        f.Ui.Host.Tap(Over(7));
        f.Ui.Engine.Input.InjectKey(Key.Shift, false);
        Assert.Equal("efg", f.Field.SelectedText);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause()
    {
        using var f = new Fixture();
        f.Field.Focus();
        f.Type(new string('a', 40));
        var input = f.Ui.Engine.Input;
        input.InjectKey(Key.Backspace, true);
        f.Ui.Host.Seconds(0.3f);
        Assert.Equal(39, f.Field.Value.Length); // one, then the pause
        f.Ui.Host.Seconds(0.5f);
        input.InjectKey(Key.Backspace, false);
        f.Ui.Host.Frames();
        // Between 6 and 20 characters are gone after 0.8 seconds; the range leaves the repeat rate
        // some freedom while proving that repeats began.
        Assert.InRange(f.Field.Value.Length, 20, 34);
    }

    [Fact]
    public void A_tap_elsewhere_ends_the_edit()
    {
        using var f = new Fixture();
        f.Ui.Tap(540, 960);
        f.Type("名字");
        // The field is 700 by 100 around (540, 960), so (100, 100) lies well outside it.
        f.Ui.Tap(100, 100);
        Assert.False(f.Field.IsFocused);
        Assert.Equal(new[] { "名字" }, f.Ends);
    }

    [Fact]
    public void A_password_shows_dots()
    {
        using var f = new Fixture();
        f.Field.ContentType = ContentType.Password;
        f.Field.Focus();
        f.Type("ab1");
        Assert.Equal("•••", f.Field.TextComponent!.Value);
        Assert.Equal("ab1", f.Field.Value);
    }
}

public class ToggleTests
{
    [Fact]
    public void A_click_flips_the_toggle_and_its_check_mark()
    {
        using var ui = new UiFixture();
        var toggle = UIFactory.CreateToggle("t", ui.Root, null, null, new Vector2(100, 100), isOn: true);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        ui.Host.Frames();
        ui.Tap(540, 960);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic!.Enabled);
        ui.Tap(540, 960);
        Assert.True(toggle.IsOn);
        Assert.Equal(new[] { false, true }, seen);
        // Setting the state this way must not call the listeners, so the count stays at the two
        // taps.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_group_keeps_one_toggle_on()
    {
        using var ui = new UiFixture();
        var group = ui.Root.GameObject.AddComponent<ToggleGroup>();
        var a = UIFactory.CreateToggle("a", ui.Root, null, null, new Vector2(100, 100), true, new Vector2(-200, 0));
        var b = UIFactory.CreateToggle("b", ui.Root, null, null, new Vector2(100, 100), false, new Vector2(200, 0));
        a.Group = group;
        b.Group = group;
        ui.Host.Frames();
        // b sits 200 to the right of the canvas centre at 540, hence 740. Turning it on must turn
        // a off.
        ui.Tap(740, 960);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        ui.Tap(740, 960); // the one that is on stays on
        Assert.True(b.IsOn);
    }
}

public class UIEventTests
{
    [Fact]
    public void A_listener_that_removes_itself_does_not_skip_the_next_one()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        // Declared before it is assigned, so that the lambda can refer to itself when it removes
        // its own registration.
        Action? once = null;
        once = () => { calls.Add("once"); e.RemoveListener(once!); };
        e.AddListener(once);
        e.AddListener(() => calls.Add("always"));
        // The exception must not leave Invoke or stop the listeners after it: "after fault" is
        // expected in both rounds, while "once" appears only in the first.
        e.AddListener(() => throw new InvalidOperationException("listener fault"));
        e.AddListener(() => calls.Add("after fault"));
        e.Invoke();
        e.Invoke();
        Assert.Equal(new[] { "once", "always", "after fault", "always", "after fault" }, calls);
    }
}
