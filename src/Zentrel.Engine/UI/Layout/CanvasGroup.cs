namespace Zentrel.Engine.UI;

/// <summary>
/// Fades, disables or lets touches through a whole subtree: its alpha multiplies every graphic below it, a
/// non-interactable group makes the widgets below it ignore input, and a group that does not block raycasts
/// lets touches fall through to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    /// <summary>Opacity multiplier of the subtree, 0..1.</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether widgets below react to input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below take touches (false: touches pass through the subtree).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above this one from affecting the subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Whether widgets on <paramref name="go"/> may react, as decided by the groups above it.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
