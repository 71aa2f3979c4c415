using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// A small burst of sprites flying out of a point and fading, drawn on the interface (the sparkle of a star that
/// lights up, the puff of one that goes out). Its pieces are made once; playing it again restarts it. Unscaled
/// time; allocation-free once made.
/// </summary>
public sealed class UIBurst : Component
{
    Image[] pieces = Array.Empty<Image>();
    Vector2[] directions = Array.Empty<Vector2>();
    readonly object id = new();
    // Its own draws: an effect on the interface must not shift the game's random sequence (crash strengths, picks).
    readonly RandomSource random = new(17);

    /// <summary>How far the pieces fly, canvas units.</summary>
    public float Radius = 90f;

    /// <summary>Seconds a burst lasts.</summary>
    public float Duration = 0.55f;

    /// <summary>Makes a burst of <paramref name="count"/> pieces of <paramref name="sprite"/> under <paramref name="parent"/>.</summary>
    public static UIBurst Create(Transform parent, string name, string sprite, int count, float size, Color color)
    {
        var holder = UIFactory.CreateElement(name, parent, new Vector2(size, size));
        var burst = holder.GameObject.AddComponent<UIBurst>();
        burst.pieces = new Image[count];
        burst.directions = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            var img = PageKit.Icon(holder.Transform, "Piece" + i, sprite, size);
            img.Color = color;
            img.GameObject.SetActive(false);
            burst.pieces[i] = img;
            float a = (i + 0.5f) / count * MathF.Tau;
            burst.directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return burst;
    }

    /// <summary>Stops the burst and hides its pieces.</summary>
    public void Clear()
    {
        Tween.Kill(id);
        for (int i = 0; i < pieces.Length; i++) pieces[i].GameObject.SetActive(false);
    }

    /// <summary>Plays the burst from the start.</summary>
    public void Play()
    {
        Clear();
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            var rt = p.RectTransform;
            p.GameObject.SetActive(true);
            rt.AnchoredPosition = Vector2.Zero;
            p.Alpha = 1f;
            float spread = random.Range(0.7f, 1.15f);
            p.Transform.LocalScale = new Vector3(spread, spread, 1f);
            rt.TweenAnchorPos(directions[i] * Radius * spread, Duration).SetEase(Ease.OutCubic).SetUnscaledTime().SetId(id);
            p.TweenFade(0f, Duration).SetEase(Ease.InQuad).SetUnscaledTime().SetId(id);
            p.Transform.TweenScale(new Vector3(0.2f, 0.2f, 1f), Duration).SetEase(Ease.InQuad).SetUnscaledTime().SetId(id);
        }
    }
}
