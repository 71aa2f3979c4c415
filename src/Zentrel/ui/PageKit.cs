using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// The pieces pages are built from, in the game's style: rounded panels, chunky buttons with a lip (they shrink a
/// little while pressed), icons, localised labels with a soft shadow, counters that grow with their number, the
/// screen dimmer behind a dialog and a title ribbon. Sizes and positions are canvas units (1080 × 1920 reference,
/// y up). Sprites come from the interface atlas; a missing one is a fault of the page and throws at start-up.
/// </summary>
public static class PageKit
{
    public static readonly Color Ink = UIArt.Palette.Ink;
    public static readonly Color Cream = UIArt.Palette.Cream;
    public static readonly Color White = Color.White;
    public static readonly Color Dim = new(0.09f, 0.12f, 0.22f, 0.62f);
    public static readonly Color TextShadow = new(0.1f, 0.15f, 0.3f, 0.35f);

    /// <summary>Anchor points: a corner or edge of the parent, the element's pivot on the same point.</summary>
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1),
        Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f),
        BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>
    /// Pins an element's centre to a point of its parent (a corner, an edge's middle, the centre), offset by
    /// <paramref name="offset"/>: a button at (<see cref="TopLeft"/>, (100, −100)) has its centre 100 units in from both edges.
    /// </summary>
    public static T Place<T>(this T component, Vector2 anchor, Vector2 offset, Vector2? size = null) where T : Component
    {
        var rt = component.GetComponent<RectTransform>()!;
        rt.SetAnchors(anchor, anchor, new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = offset;
        if (size.HasValue) rt.SizeDelta = size.Value;
        return component;
    }

    /// <summary>A sprite of the interface atlas that must exist.</summary>
    public static Sprite Sprite(string name) => PageArt.Require(name);

    /// <summary>An empty element.</summary>
    public static RectTransform Group(Transform parent, string name, Vector2 size, Vector2? position = null) =>
        UIFactory.CreateElement(name, parent, size, position);

    /// <summary>A full-screen dimmer that takes every touch (dialogs sit on it).</summary>
    public static Image Dimmer(Transform parent)
    {
        var img = UIFactory.CreateImage("Dimmer", parent, null, Dim);
        img.RectTransform.Stretch();
        return img;
    }

    /// <summary>A white rounded panel with a soft shadow (sliced).</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2? position = null, string sprite = "panel", Color? color = null)
    {
        var img = UIFactory.CreateImage(name, parent, Sprite(sprite), color ?? Color.White, size, position);
        img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>An icon at its size (not a touch target).</summary>
    public static Image Icon(Transform parent, string name, string sprite, float size, Vector2? position = null)
    {
        var img = UIFactory.CreateImage(name, parent, Sprite(sprite), Color.White, new Vector2(size, size), position);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A text showing a term in the current language (it follows language changes).</summary>
    public static LocalizedText Label(Transform parent, string name, string term, float size, Color color, Vector2 box, Vector2? position = null)
    {
        var text = UIFactory.CreateText(name, parent, "", size, color, box, position);
        text.Overflow = TextOverflow.Shrink;
        text.MinFontSize = size * 0.55f;
        if (color.R + color.G + color.B > 2.2f) text.ShadowColor = TextShadow;
        var loc = text.GameObject.AddComponent<LocalizedText>();
        loc.Set(term);
        return loc;
    }

    /// <summary>A text with a fixed string (numbers), shrinking to fit its box.</summary>
    public static Text Value(Transform parent, string name, string value, float size, Color color, Vector2 box, Vector2? position = null)
    {
        var text = UIFactory.CreateText(name, parent, value, size, color, box, position);
        text.Overflow = TextOverflow.Shrink;
        text.MinFontSize = size * 0.5f;
        text.Wrap = false;
        if (color.R + color.G + color.B > 2.2f) text.ShadowColor = TextShadow;
        return text;
    }

    /// <summary>
    /// A chunky button of one colour ("green", "orange", "blue", "red", "yellow", "purple", "grey" or "" for white),
    /// with an optional icon on the left and an optional localised label. The caller binds its click and plays the
    /// click sound in the handler (some handlers play it after a change, as the sound switch does).
    /// </summary>
    public static Button Button(Transform parent, string name, string colour, Vector2 size, Vector2? position = null,
        string? icon = null, string? term = null, float labelSize = 56f, Color? labelColor = null)
    {
        var sprite = Sprite(colour.Length == 0 ? "button" : "button_" + colour);
        var img = UIFactory.CreateImage(name, parent, sprite, Color.White, size, position);
        img.Type = ImageType.Sliced;
        var button = img.GameObject.AddComponent<Button>();
        button.PressScale = 0.92f;
        float iconSize = MathF.Min(size.Y * 0.62f, 110f);
        float lift = size.Y * 0.04f;
        if (icon != null)
        {
            var i = Icon(img.Transform, "Icon", icon, iconSize);
            float x = term == null ? 0 : -size.X * 0.5f + iconSize * 0.5f + size.Y * 0.22f;
            i.RectTransform.AnchoredPosition = new Vector2(x, lift);
        }
        if (term != null)
        {
            float left = icon == null ? 28f : iconSize + size.Y * 0.3f;
            var label = Label(img.Transform, "Label", term, labelSize, labelColor ?? Color.White, Vector2.One);
            label.Text.RectTransform.Stretch(left, 18 - lift, 28, 18 + lift);
            label.Text.Wrap = false;
        }
        return button;
    }

    /// <summary>A round button with just an icon (settings, close), on a coloured disc or bare.</summary>
    public static Button IconButton(Transform parent, string name, string icon, float size, Vector2? position = null, string colour = "blue")
    {
        if (colour.Length == 0)
        {
            var bare = Icon(parent, name, icon, size, position);
            bare.RaycastTarget = true;
            var b = bare.GameObject.AddComponent<Button>();
            b.PressScale = 0.88f;
            return b;
        }
        var button = Button(parent, name, colour, new Vector2(size, size), position);
        var i = Icon(button.Transform, "Icon", icon, size * 0.62f);
        i.RectTransform.AnchoredPosition = new Vector2(0, size * 0.04f);
        return button;
    }

    /// <summary>
    /// The dark pill at the top middle of a page that names the level ("Level 12"), its text one line inside it.
    /// </summary>
    public static LocalizedText TitlePill(Transform parent, string term, float width, float alpha, float fontSize)
    {
        var pill = UIFactory.CreateImage("LevelPill", parent, Sprite("pill"), new Color(0.12f, 0.16f, 0.3f, alpha), new Vector2(width, 104));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        pill.Place(Top, new Vector2(0, -96));
        var label = Label(pill.Transform, "Level", term, fontSize, Color.White, Vector2.One);
        label.Text.RectTransform.Stretch(24, 8, 24, 8);
        label.Text.Wrap = false;
        return label;
    }

    /// <summary>
    /// A pill counter (coins, keys): an icon overlapping the left end and a number that can grow; the pill widens
    /// with its text.
    /// </summary>
    public static Text Counter(Transform parent, string name, string icon, float height, out RectTransform pill, out Image iconImage)
    {
        var bg = UIFactory.CreateImage(name, parent, Sprite("pill"), new Color(0.12f, 0.16f, 0.3f, 0.55f), new Vector2(height * 3, height));
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = false;
        pill = bg.RectTransform;
        var row = bg.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(height * 1.05f, height * 0.42f, 0, 0);
        row.ChildAlignment = new Vector2(0f, 0.5f);
        var fitter = bg.GameObject.AddComponent<ContentSizeFitter>();
        fitter.MinSize = new Vector2(height * 2.6f, 0);
        var text = Value(bg.Transform, "Count", "0", height * 0.66f, Color.White, new Vector2(height * 1.6f, height));
        text.Alignment = TextAlignment.MiddleLeft;
        text.Overflow = TextOverflow.Overflow;
        iconImage = Icon(bg.Transform, "Icon", icon, height * 1.25f);
        iconImage.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        iconImage.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        iconImage.RectTransform.AnchoredPosition = new Vector2(height * 0.45f, 0);
        return text;
    }

    /// <summary>A title ribbon with a localised label, for the top of a dialog.</summary>
    public static LocalizedText Title(Transform parent, string term, float width, Vector2 position)
    {
        var ribbon = UIFactory.CreateImage("Title", parent, Sprite("ribbon"), Color.White, new Vector2(width, 150), position);
        ribbon.Type = ImageType.Sliced;
        ribbon.RaycastTarget = false;
        var label = Label(ribbon.Transform, "Label", term, 64f, Color.White, Vector2.One);
        label.Text.RectTransform.Stretch(70, 44, 70, 24);
        label.Text.Wrap = false;
        return label;
    }

    /// <summary>Plays the interface click.</summary>
    public static void Click() => AudioController.PlaySound(AudioController.Sounds.Click);
}
