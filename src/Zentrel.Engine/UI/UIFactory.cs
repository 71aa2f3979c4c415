using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>Builds common interface objects in code (pages and templates are built this way). Main thread.</summary>
public static class UIFactory
{
    /// <summary>A root canvas at the reference resolution 1080 × 1920.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>, centred, of the given size (canvas units).</summary>
    public static RectTransform CreateElement(string name, Transform parent, Vector2? size = null, Vector2? position = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    /// <summary>An element stretched over its parent (a page, a backdrop).</summary>
    public static RectTransform CreateStretched(string name, Transform parent)
    {
        var rt = CreateElement(name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>An image; a sprite with borders is drawn sliced.</summary>
    public static Image CreateImage(string name, Transform parent, Sprite? sprite, Color color, Vector2? size = null, Vector2? position = null)
    {
        var rt = CreateElement(name, parent, size ?? sprite?.Size, position);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A text (not a raycast target).</summary>
    public static Text CreateText(string name, Transform parent, string value, float size, Color color, Vector2? boxSize = null, Vector2? position = null)
    {
        var rt = CreateElement(name, parent, boxSize ?? new Vector2(600, size * 1.6f), position);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Value = value;
        return text;
    }

    /// <summary>A button: a (sliced) image that takes touches and a centred label filling it (light labels get a soft shadow).</summary>
    public static Button CreateButton(string name, Transform parent, Sprite? sprite, Color color, string label, float labelSize,
        Color labelColor, Vector2 size, Vector2? position = null)
    {
        var img = CreateImage(name, parent, sprite, color, size, position);
        var button = img.GameObject.AddComponent<Button>();
        if (label.Length > 0)
        {
            var text = CreateText("Label", img.Transform, label, labelSize, labelColor);
            text.RectTransform.Stretch(12, 8, 12, 8);
            text.Overflow = TextOverflow.Shrink;
            // Light labels on bright buttons read better with a soft shadow, as the art's icons have.
            if (labelColor.R + labelColor.G + labelColor.B > 2.2f) text.ShadowColor = new Color(0.1f, 0.15f, 0.3f, 0.3f);
        }
        return button;
    }

    /// <summary>A one-line input field: a background image, a text, a grey placeholder.</summary>
    public static InputField CreateInputField(string name, Transform parent, Sprite? background, Vector2 size, float textSize,
        string placeholder = "", Vector2? position = null)
    {
        var bg = CreateImage(name, parent, background, Color.White, size, position);
        var text = CreateText("Text", bg.Transform, string.Empty, textSize, new Color(0.2f, 0.22f, 0.3f));
        text.RectTransform.Stretch(24, 6, 24, 6);
        text.Alignment = TextAlignment.MiddleLeft;
        text.Wrap = false;
        var hint = CreateText("Placeholder", bg.Transform, placeholder, textSize, new Color(0.55f, 0.58f, 0.65f));
        hint.RectTransform.Stretch(24, 6, 24, 6);
        hint.Alignment = TextAlignment.MiddleLeft;
        hint.Wrap = false;
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A toggle: a box image with a check-mark image inside it.</summary>
    public static Toggle CreateToggle(string name, Transform parent, Sprite? box, Sprite? check, Vector2 size, bool isOn, Vector2? position = null)
    {
        var bg = CreateImage(name, parent, box, Color.White, size, position);
        var mark = CreateImage("Checkmark", bg.Transform, check, Color.White, size * 0.8f);
        mark.RaycastTarget = false;
        var toggle = bg.GameObject.AddComponent<Toggle>();
        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }
}
