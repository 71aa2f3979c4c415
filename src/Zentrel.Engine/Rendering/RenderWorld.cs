using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zentrel.Engine;

/// <summary>
/// What the scene pass of one engine draws: the enabled cameras, renderers, lights and particle systems, and the
/// scene's light and sky settings. Components join it when enabled and leave it when disabled (main thread).
/// </summary>
public sealed class RenderWorld
{
    static readonly ConditionalWeakTable<GameEngine, RenderWorld> worlds = new();

    internal readonly List<Camera> Cameras = new();
    // Enabled renderers in the order they came on. A renderer switched off leaves a hole (its slot cleared), closed
    // up, order kept, the next time the list is read: a level start switches hundreds of renderers off and on, and
    // taking each out of the list at once moved the whole list every time.
    readonly List<Renderer?> renderers = new();
    int holes;

    /// <summary>Enabled renderers in the order they came on (holes closed first).</summary>
    internal List<Renderer> Renderers
    {
        get
        {
            if (holes > 0) CloseHoles();
            return renderers!;
        }
    }

    internal void AddRenderer(Renderer r)
    {
        r.Slot = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        if (r.Slot < 0 || r.Slot >= renderers.Count || renderers[r.Slot] != r) return;
        renderers[r.Slot] = null;
        r.Slot = -1;
        holes++;
        if (r.KeptEpoch != 0)
        {
            // Drawn in the kept picture: where it was must be drawn again without it.
            r.KeptEpoch = 0;
            if (removedAreas.Count < MaxRemovedAreas) removedAreas.Add(r.KeptRect);
            else removedOverflow = true;
        }
    }

    // Screen areas of renderers that left while drawn in the kept picture of the scene, until the scene takes them.
    readonly List<UI.PixelRect> removedAreas = new();
    bool removedOverflow;
    const int MaxRemovedAreas = 256;

    /// <summary>Areas left by renderers that went away since the last call; false when too many went to list (redraw all).</summary>
    internal bool TakeRemovedAreas(List<UI.PixelRect> into)
    {
        into.AddRange(removedAreas);
        removedAreas.Clear();
        bool listed = !removedOverflow;
        removedOverflow = false;
        return listed;
    }

    void CloseHoles()
    {
        int w = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null) continue;
            renderers[w] = r;
            r.Slot = w++;
        }
        renderers.RemoveRange(w, renderers.Count - w);
        holes = 0;
    }
    internal readonly List<Light> Lights = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();

    /// <summary>The render world of <paramref name="engine"/> (made on first use).</summary>
    public static RenderWorld For(GameEngine engine) => worlds.GetValue(engine, static _ => new RenderWorld());

    /// <summary>The render world of the calling thread's engine.</summary>
    public static RenderWorld Current => For(GameEngine.Current);

    /// <summary>Ambient light, sky and shadow settings of the scene.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>Multisampling, shadow and particle detail of the window drawing this world.</summary>
    public QualitySettings Quality { get; } = new();

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> ActiveCameras => Cameras;

    /// <summary>Enabled lights.</summary>
    public IReadOnlyList<Light> ActiveLights => Lights;

    /// <summary>Enabled renderers.</summary>
    public IReadOnlyList<Renderer> ActiveRenderers => Renderers;

    /// <summary>Enabled particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ActiveParticleSystems => ParticleSystems;

    internal static void AddUnique<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return;
        list.Add(item);
    }
}

/// <summary>Scene-wide light and sky values (the look of the whole picture).</summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the running engine's scene.</summary>
    public static RenderSettings Active => RenderWorld.Current.Settings;

    /// <summary>Ambient light from above (faces pointing up get this much).</summary>
    public Color AmbientSky { get; set; } = Color.FromHex("#94A6BF");

    /// <summary>Ambient light from below (faces pointing down get this much); sides get the mean.</summary>
    public Color AmbientGround { get; set; } = Color.FromHex("#5E5A6E");

    /// <summary>Sets both ambient colours at once (a flat ambient light).</summary>
    public Color AmbientLight
    {
        get => Color.Lerp(AmbientSky, AmbientGround, 0.5f);
        set { AmbientSky = value; AmbientGround = value; }
    }

    /// <summary>Top colour of the sky gradient that cameras with <see cref="CameraClearFlags.Sky"/> draw.</summary>
    public Color SkyTop { get; set; } = Color.FromHex("#5EC3F2");

    /// <summary>Bottom colour of the sky gradient.</summary>
    public Color SkyBottom { get; set; } = Color.FromHex("#D9F3FF");

    /// <summary>
    /// Height of the ground that blob shadows of things in the air are laid on (world units); things standing lower,
    /// or less than 0.25 above it, get theirs at their own base.
    /// </summary>
    public float ShadowPlaneHeight { get; set; }

    /// <summary>Darkness of a blob shadow right under its object, 0 (none) to 1 (black).</summary>
    public float ShadowStrength { get; set; } = 0.5f;

    /// <summary>Colour of blob shadows (their darkness comes from <see cref="ShadowStrength"/>).</summary>
    public Color ShadowColor { get; set; } = Color.FromHex("#1E2A4A");

    /// <summary>Height above the shadow plane at which a blob shadow has faded out (world units).</summary>
    public float ShadowFadeHeight { get; set; } = 4f;

    /// <summary>How far a blob shadow slides away from the main light per unit of height (0: straight below).</summary>
    public float ShadowSlant { get; set; } = 0.35f;

    internal static Vector3 ToVector3(Color c) => new(c.R, c.G, c.B);
}
