using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// One slot of the main page's live star estimate: an empty star with a gold star that springs in with a sparkle
/// (<see cref="Show"/>) or shrinks away with a grey puff (<see cref="Hide"/>).
/// </summary>
public sealed class MainPageStar : Component
{
    public UIBurst? showStarParticles;
    public UIBurst? hideStarParticles;
    public Image? star;
    readonly object id = new();

    /// <summary>Whether the gold star is lit.</summary>
    public bool IsShown { get; private set; }

    public static MainPageStar Create(Transform parent, string name, float size)
    {
        var slot = PageKit.Icon(parent, name, "star_empty", size);
        var component = slot.GameObject.AddComponent<MainPageStar>();
        component.hideStarParticles = UIBurst.Create(slot.Transform, "Puff", "circle", 6, size * 0.28f, new Color(0.85f, 0.88f, 0.94f, 0.9f));
        component.hideStarParticles.Radius = size * 0.7f;
        component.star = PageKit.Icon(slot.Transform, "Star", "star", size);
        component.star.Transform.LocalScale = Vector3.Zero;
        component.showStarParticles = UIBurst.Create(slot.Transform, "Sparkle", "sparkle", 7, size * 0.42f, UIArt.Palette.GoldLight);
        component.showStarParticles.Radius = size * 0.95f;
        return component;
    }

    /// <summary>Clears and stops both effects; the star goes out at once.</summary>
    public void Reset()
    {
        showStarParticles?.Clear();
        hideStarParticles?.Clear();
        Tween.Kill(id);
        if (star != null) star.Transform.LocalScale = Vector3.Zero;
        IsShown = false;
    }

    /// <summary>Lights the star with a sparkle.</summary>
    public void Show()
    {
        showStarParticles?.Clear();
        showStarParticles?.Play();
        IsShown = true;
        if (star == null) return;
        Tween.Kill(id);
        star.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        star.Transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetUnscaledTime().SetId(id);
    }

    /// <summary>Puts the star out with a puff.</summary>
    public void Hide()
    {
        showStarParticles?.Clear();
        hideStarParticles?.Play();
        IsShown = false;
        if (star == null) return;
        Tween.Kill(id);
        star.Transform.TweenScale(Vector3.Zero, 0.25f).SetEase(Ease.InBack).SetUnscaledTime().SetId(id);
    }
}
