using System.Numerics;
using System.Text;

namespace Zentrel.Engine.UI;

/// <summary>Which characters an input field accepts.</summary>
public enum ContentType
{
    /// <summary>Anything printable, Chinese included.</summary>
    Standard,

    /// <summary>0–9 only.</summary>
    Digits,

    /// <summary>An optional leading minus, then digits.</summary>
    IntegerNumber,

    /// <summary>Digits with at most one decimal point and an optional leading minus.</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>Anything, shown as dots.</summary>
    Password,
}

/// <summary>
/// A one-line text field: a press focuses it, then typed and pasted text (Chinese included) goes in at the caret,
/// over the selection if there is one. A press puts the caret where it lands (on the line it lands on), a drag or a
/// Shift+press selects up to where the pointer is. Backspace, Delete, Left, Right, Home and End edit (held, the
/// first four repeat); Shift with the arrows, Home and End selects; Ctrl+A selects all, Ctrl+C copies, Ctrl+X cuts
/// and Ctrl+V pastes; Enter ends the edit. Needs a <see cref="TextComponent"/> to show the text and a
/// raycast-target graphic (its background) to be pressed.
/// </summary>
public sealed class InputField : Selectable, IDragHandler
{
    const float RepeatDelay = 0.45f, RepeatInterval = 0.04f;

    readonly StringBuilder edit = new();
    readonly List<Image> selectionImages = new();
    string value = string.Empty;
    int caret;
    // The selection runs between anchor and caret; equal, nothing is selected.
    int anchor;
    Key repeatKey;
    float repeatAt;
    Image? caretImage;

    /// <summary>The text that shows the value (its rich text is switched off).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty (a hint), or null.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the field holds (0: no limit); typing and pasting stop there.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>An extra test for each typed code point (true: accept), applied after <see cref="ContentType"/>.</summary>
    public Func<int, bool>? CharacterValidator { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.25f, 0.35f, 1f);

    /// <summary>Laid over the selected characters (see-through, so the text still reads).</summary>
    public Color SelectionColor { get; set; } = new(0.25f, 0.5f, 1f, 0.35f);

    /// <summary>Called with the new value after each change by the player.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the value when the edit ends (Enter, or focus lost).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text; set by code it is shown as is (no limit or filter) and raises nothing.</summary>
    public string Value
    {
        get => value;
        set
        {
            this.value = value ?? string.Empty;
            caret = anchor = Math.Min(caret, this.value.Length);
            Refresh();
        }
    }

    /// <summary>Caret position as a character index into <see cref="Value"/>.</summary>
    public int CaretIndex => caret;

    /// <summary>First selected character (equal to <see cref="SelectionEnd"/> when nothing is selected).</summary>
    public int SelectionStart => Math.Min(anchor, caret);

    /// <summary>One past the last selected character.</summary>
    public int SelectionEnd => Math.Max(anchor, caret);

    public bool HasSelection => anchor != caret;

    /// <summary>The selected text (empty when nothing is selected).</summary>
    public string SelectedText => value.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>Selects the whole value, the caret at its end.</summary>
    public void SelectAll()
    {
        anchor = 0;
        caret = value.Length;
        UpdateCaret();
    }

    public bool IsFocused => GameObject != null && UISystem.Of(GameObject.Engine).FocusedInput == this;

    /// <summary>Takes the keyboard (as a press on it does).</summary>
    public void Focus()
    {
        if (!IsInteractable()) return;
        UISystem.Of(GameObject.Engine).SetFocus(this);
        caret = anchor = value.Length;
        Refresh();
    }

    /// <summary>Gives the keyboard back, raising <see cref="OnEndEdit"/>.</summary>
    public void Unfocus()
    {
        if (IsFocused) UISystem.Of(GameObject.Engine).SetFocus(null);
    }

    internal void OnFocusLost()
    {
        anchor = caret;
        Refresh();
        OnEndEdit.Invoke(value);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        bool extend = IsFocused && GameObject.Engine.Input.GetKey(Key.Shift);
        if (!IsFocused) Focus();
        if (IndexAt(e.Position) is not int index) return;
        caret = index;
        if (!extend) anchor = caret;
        UpdateCaret();
    }

    /// <summary>Dragging over the text selects from where the press went down.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (!IsFocused || IndexAt(e.Position) is not int index) return;
        caret = index;
        UpdateCaret();
    }

    // The caret index nearest a screen point: the laid-out line nearest the point's height, then the glyph gap
    // nearest it along that line. Null where there is no text to point into.
    int? IndexAt(Vector2 screen)
    {
        if (TextComponent == null || ContentType == ContentType.Password || value.Length == 0) return null;
        if (!TextComponent.RectTransform.ScreenPointToLocalPoint(screen, out var local)) return null;
        var r = TextComponent.RectTransform.Rect;
        float x = local.X - r.X, y = local.Y - r.Y;
        var layout = TextComponent.Layout;
        var glyphs = layout.Glyphs;
        if (glyphs.Length == 0) return value.Length;
        float middle = (TextComponent.Font.Ascent(layout.Size) + TextComponent.Font.Descent(layout.Size)) * 0.5f;
        int line = glyphs[0].Line;
        float nearest = float.MaxValue;
        foreach (ref readonly var g in glyphs)
        {
            float d = MathF.Abs(y - (g.Y + middle));
            if (d < nearest - 0.01f) { nearest = d; line = g.Line; }
        }
        int best = -1;
        for (int i = 0; i < glyphs.Length; i++)
        {
            if (glyphs[i].Line != line) continue;
            if (x < glyphs[i].X + glyphs[i].Advance * 0.5f) return Math.Clamp(glyphs[i].CharIndex, 0, value.Length);
            best = i;
        }
        // Past the line's last glyph: after it, which is where the next line's first character starts.
        if (best < 0) return value.Length;
        return best + 1 < glyphs.Length ? Math.Clamp(glyphs[best + 1].CharIndex, 0, value.Length) : value.Length;
    }

    protected internal override void Awake()
    {
        base.Awake();
        TextComponent ??= GameObject.GetComponentInChildren<Text>(includeInactive: true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        Unfocus();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused)
        {
            if (caretImage != null) caretImage.Enabled = false;
            return;
        }
        if (!IsInteractable())
        {
            Unfocus();
            return;
        }
        var input = GameObject.Engine.Input;
        bool changed = false;
        bool control = input.GetKey(Key.Control), shift = input.GetKey(Key.Shift);
        var typed = input.FrameText;
        if (typed.Length > 0) changed |= Insert(typed);
        if (control)
        {
            // A password is never copied out of its field.
            bool copyable = HasSelection && ContentType != ContentType.Password;
            if (input.GetKeyDown(Key.A)) SelectAll();
            if (input.GetKeyDown(Key.C) && copyable) UIClipboard.SetText(SelectedText);
            if (input.GetKeyDown(Key.X) && copyable)
            {
                UIClipboard.SetText(SelectedText);
                DeleteSelection();
                changed = true;
            }
            if (input.GetKeyDown(Key.V))
            {
                var pasted = UIClipboard.GetText();
                if (!string.IsNullOrEmpty(pasted)) changed |= Insert(pasted);
            }
        }
        if (Pressed(input, Key.Backspace))
        {
            if (HasSelection) changed |= DeleteSelection();
            else if (caret > 0)
            {
                int n = caret >= 2 && char.IsLowSurrogate(value[caret - 1]) && char.IsHighSurrogate(value[caret - 2]) ? 2 : 1;
                value = value.Remove(caret - n, n);
                caret = anchor = caret - n;
                changed = true;
            }
        }
        if (Pressed(input, Key.Delete))
        {
            if (HasSelection) changed |= DeleteSelection();
            else if (caret < value.Length)
            {
                int n = caret + 1 < value.Length && char.IsHighSurrogate(value[caret]) ? 2 : 1;
                value = value.Remove(caret, n);
                changed = true;
            }
        }
        if (Pressed(input, Key.Left))
        {
            if (HasSelection && !shift) caret = SelectionStart;
            else if (caret > 0) caret -= caret >= 2 && char.IsLowSurrogate(value[caret - 1]) ? 2 : 1;
            if (!shift) anchor = caret;
        }
        if (Pressed(input, Key.Right))
        {
            if (HasSelection && !shift) caret = SelectionEnd;
            else if (caret < value.Length) caret += char.IsHighSurrogate(value[caret]) ? 2 : 1;
            if (!shift) anchor = caret;
        }
        if (input.GetKeyDown(Key.Home)) MoveTo(0, shift);
        if (input.GetKeyDown(Key.End)) MoveTo(value.Length, shift);
        if (changed)
        {
            Refresh();
            OnValueChanged.Invoke(value);
        }
        if (input.GetKeyDown(Key.Enter))
        {
            Unfocus();
            return;
        }
        UpdateCaret();
    }

    /// <summary>True on the frame a key goes down, then again and again while it is held.</summary>
    bool Pressed(InputState input, Key key)
    {
        float now = UISystem.Of(GameObject.Engine).RealTime;
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return true;
        }
        if (repeatKey != key || !input.GetKey(key) || now < repeatAt) return false;
        repeatAt = MathF.Max(repeatAt + RepeatInterval, now);
        return true;
    }

    void MoveTo(int index, bool extend)
    {
        caret = index;
        if (!extend) anchor = caret;
    }

    bool DeleteSelection()
    {
        if (!HasSelection) return false;
        int start = SelectionStart;
        value = value.Remove(start, SelectionEnd - start);
        caret = anchor = start;
        return true;
    }

    /// <summary>
    /// Inserts text at the caret as typed, in place of the selection: filtered by the content type and cut at the
    /// limit. False when nothing of it is accepted (the selection then stays).
    /// </summary>
    public bool Insert(string text)
    {
        edit.Clear();
        int start = SelectionStart, end = SelectionEnd;
        // What the value holds once the selection is gone: the filters and the limit judge against that.
        string rest = end > start ? value.Remove(start, end - start) : value;
        int count = CountCharacters(rest);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            int len = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                len = 2;
            }
            if (CharacterLimit > 0 && count >= CharacterLimit) break;
            if (Accepts(cp, rest, start == 0 && edit.Length == 0, edit))
            {
                edit.Append(text, i, len);
                count++;
            }
            i += len - 1;
        }
        if (edit.Length == 0) return false;
        value = rest.Insert(start, edit.ToString());
        caret = anchor = start + edit.Length;
        return true;
    }

    bool Accepts(int cp, string rest, bool atStart, StringBuilder pending)
    {
        if (cp < 0x20 || cp == 0x7F || (cp >= 0x80 && cp < 0xA0)) return false; // control characters, new lines
        bool ok = ContentType switch
        {
            ContentType.Digits => cp is >= '0' and <= '9',
            ContentType.IntegerNumber => cp is >= '0' and <= '9' || (cp == '-' && atStart && !rest.Contains('-')),
            ContentType.DecimalNumber => cp is >= '0' and <= '9' || (cp == '-' && atStart && !rest.Contains('-'))
                || (cp == '.' && !rest.Contains('.') && !pending.ToString().Contains('.')),
            ContentType.Alphanumeric => cp is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z',
            _ => true,
        };
        return ok && (CharacterValidator == null || CharacterValidator(cp));
    }

    static int CountCharacters(ReadOnlySpan<char> s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++) if (!char.IsLowSurrogate(s[i])) n++;
        return n;
    }

    void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Value = ContentType == ContentType.Password ? new string('•', CountCharacters(value)) : value;
        }
        if (Placeholder != null) Placeholder.Enabled = value.Length == 0;
        UpdateCaret();
    }

    void UpdateCaret()
    {
        if (TextComponent == null || GameObject == null) return;
        if (caretImage == null)
        {
            if (!IsFocused) return;
            var go = new GameObject("Caret", TextComponent.Transform);
            caretImage = go.AddComponent<Image>();
            caretImage.RaycastTarget = false;
        }
        bool focused = IsFocused;
        var sys = UISystem.Of(GameObject.Engine);
        bool blinkOn = ((int)(sys.RealTime * 2f) & 1) == 0;
        caretImage.Enabled = focused && blinkOn;
        UpdateSelection(focused);
        if (!focused) return;
        var text = TextComponent;
        var font = text.Font;
        var layout = text.Layout;
        int index = ContentType == ContentType.Password ? CountCharacters(value.AsSpan(0, caret)) : caret;
        var pen = layout.CaretPosition(index);
        float size = layout.Size;
        var rt = caretImage.RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(pen.X, pen.Y + font.Descent(size));
        rt.SizeDelta = new Vector2(MathF.Max(2f, size * 0.06f), font.Ascent(size) - font.Descent(size));
        caretImage.Color = CaretColor;
    }

    /// <summary>One see-through box over the selected glyphs of each line they lie on.</summary>
    void UpdateSelection(bool focused)
    {
        int used = 0;
        if (focused && HasSelection && ContentType != ContentType.Password && TextComponent != null)
        {
            var text = TextComponent;
            var layout = text.Layout;
            float size = layout.Size;
            float descent = text.Font.Descent(size), height = text.Font.Ascent(size) - descent;
            int start = SelectionStart, end = SelectionEnd, line = -1;
            float left = 0, right = 0, y = 0;
            foreach (ref readonly var g in layout.Glyphs)
            {
                if (g.CharIndex < start || g.CharIndex >= end) continue;
                if (g.Line != line)
                {
                    if (line >= 0) PlaceSelectionBox(used++, left, right, y + descent, height);
                    line = g.Line;
                    left = g.X;
                    y = g.Y;
                }
                right = g.X + g.Advance;
            }
            if (line >= 0) PlaceSelectionBox(used++, left, right, y + descent, height);
        }
        for (int i = used; i < selectionImages.Count; i++) selectionImages[i].Enabled = false;
    }

    void PlaceSelectionBox(int index, float left, float right, float bottom, float height)
    {
        if (index == selectionImages.Count)
        {
            var go = new GameObject("Selection", TextComponent!.Transform);
            var image = go.AddComponent<Image>();
            image.RaycastTarget = false;
            var box = image.RectTransform;
            box.AnchorMin = box.AnchorMax = box.Pivot = Vector2.Zero;
            selectionImages.Add(image);
        }
        var selection = selectionImages[index];
        selection.Enabled = true;
        selection.Color = SelectionColor;
        selection.RectTransform.AnchoredPosition = new Vector2(left, bottom);
        selection.RectTransform.SizeDelta = new Vector2(MathF.Max(1f, right - left), height);
    }
}

/// <summary>The clipboard text fields paste from: the window's clipboard when there is one, else a process-wide string.</summary>
public static class UIClipboard
{
    static string fallback = string.Empty;

    /// <summary>Reads the system clipboard (the window sets it); null: the in-process fallback.</summary>
    public static Func<string?>? Reader { get; set; }

    /// <summary>Writes the system clipboard (the window sets it); null: the in-process fallback.</summary>
    public static Action<string>? Writer { get; set; }

    public static string GetText() => Reader?.Invoke() ?? fallback;

    public static void SetText(string text)
    {
        fallback = text ?? string.Empty;
        Writer?.Invoke(fallback);
    }
}
