using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// Opens the link tapped in a text with embedded links ("Read the &lt;link="https://…"&gt;privacy policy&lt;/link&gt;."):
/// the text shows the labels only, and a tap on a label hands that link's address to the platform's web page
/// opener (which takes http and https addresses only). A tap between links opens nothing.
/// </summary>
public sealed partial class LinkOpener : Component, IPointerClickHandler
{
    readonly List<(int Start, int End, string Id)> links = new();
    Text? text;

    [GeneratedRegex("<link=\"([^\"]*)\">(.*?)</link>", RegexOptions.Singleline)]
    private static partial Regex LinkMarkup();

    /// <summary>The links of the shown text: character ranges of the labels and their addresses.</summary>
    public IReadOnlyList<(int Start, int End, string Id)> Links => links;

    Text TextComponent => text ??= GetComponent<Text>()!;

    /// <summary>Shows <paramref name="marked"/> with its link markup turned into plain labels, remembering where each link is.</summary>
    public void SetText(string marked)
    {
        links.Clear();
        var shown = new StringBuilder();
        int last = 0;
        foreach (Match m in LinkMarkup().Matches(marked))
        {
            shown.Append(marked, last, m.Index - last);
            int start = shown.Length;
            shown.Append(m.Groups[2].Value);
            links.Add((start, shown.Length, m.Groups[1].Value));
            last = m.Index + m.Length;
        }
        shown.Append(marked, last, marked.Length - last);
        var t = TextComponent;
        t.RaycastTarget = true;
        t.Value = shown.ToString();
    }

    /// <summary>The index of the link under a screen point (pixels, origin bottom-left), −1 when there is none.</summary>
    public int FindLinkAt(Vector2 screen)
    {
        var t = TextComponent;
        var rt = t.RectTransform;
        if (!rt.ScreenPointToLocalPoint(screen, out var local)) return -1;
        var layout = t.Layout;
        var rect = rt.Rect;
        var font = t.Font;
        float descent = font.Descent(layout.Size), ascent = font.Ascent(layout.Size);
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            float x0 = rect.X + g.X, y0 = rect.Y + g.Y + descent;
            if (local.X < x0 || local.X > x0 + g.Advance || local.Y < y0 || local.Y > rect.Y + g.Y + ascent) continue;
            for (int l = 0; l < links.Count; l++)
                if (g.CharIndex >= links[l].Start && g.CharIndex < links[l].End) return l;
            return -1;
        }
        return -1;
    }

    public void OnPointerClick(PointerEventData e)
    {
        int index = FindLinkAt(e.Position);
        if (index != -1) SystemBrowser.Open(links[index].Id);
    }
}
