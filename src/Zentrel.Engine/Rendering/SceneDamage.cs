using System.Numerics;
using System.Runtime.CompilerServices;
using Zentrel.Engine.UI;

namespace Zentrel.Engine;

/// <summary>
/// Which parts of the scene's picture changed since the kept picture was drawn (see <see cref="RetainedScene"/>), as a
/// few screen rectangles or "all of it". A renderer whose transform, mesh, materials or flags changed damages the
/// rectangle it took and the one it takes now; one that came or went, the one it takes or took. A renderer's
/// rectangle is its mesh's box as the screen cameras project it, together with its blob shadow's quad, grown by
/// <see cref="Margin"/> pixels for rasterizing's rounding. The lighting has no other reach: the lights are
/// directional and shade each surface by its own normal, and the blob shadows are the only shadows, each a quad
/// worked out from its caster alone. A change to a screen camera, a light, the scene's settings, the quality level
/// or the picture's size damages everything; particles damage where they are and where they were, every frame.
/// Plain math on the main thread: it runs headless (the tests drive it there), allocation-free once warm.
/// </summary>
public sealed class SceneDamage
{
    /// <summary>Pixels added round every projected rectangle (edges round outwards; a pixel more for safety).</summary>
    public const int Margin = 2;

    /// <summary>Most rectangles redrawn in a frame: more are merged, the pair that adds the least area first.</summary>
    public const int MaxRects = 6;

    /// <summary>Past this share of the picture the damage is redrawn as one whole picture.</summary>
    public const float FullShare = 0.45f;

    // Rectangles gathered this frame (merged down to MaxRects at the end).
    PixelRect[] rects = new PixelRect[64];
    int count;
    // Where the particles were drawn in the kept picture.
    PixelRect[] particleAreas = new PixelRect[8];
    int particleCount;
    readonly List<PixelRect> removed = new();
    // The areas the interface covered when the kept picture was last drawn to, and this frame's while collecting.
    PixelRect[] lastCovered = new PixelRect[8], nowCovered = new PixelRect[8];
    int lastCount, nowCount;

    int epoch = 1;
    bool valid;
    ulong sceneKey;
    int width, height;
    // Frames counted, to mix into the look of a renderer whose texture is drawn by a camera (it may change any frame).
    uint frameNumber;

    /// <summary>True when the whole picture changed (or nothing was tracked before): it is to be drawn whole again.</summary>
    public bool Full { get; private set; }

    /// <summary>This frame's damaged rectangles (GL rows from the bottom), when not <see cref="Full"/>.</summary>
    public ReadOnlySpan<PixelRect> Rects => rects.AsSpan(0, count);

    /// <summary>
    /// Compares the scene with what the kept picture shows, notes the scene as it is now as the picture's state, and
    /// leaves the damage in <see cref="Full"/> and <see cref="Rects"/>. <paramref name="cameras"/> are the screen
    /// cameras in drawing order, of a <paramref name="w"/> × <paramref name="h"/> picture.
    /// </summary>
    public void Collect(RenderWorld world, List<Camera> cameras, int w, int h) => Collect(world, cameras, w, h, default);

    /// <summary>
    /// As <see cref="Collect(RenderWorld, List{Camera}, int, int)"/>, with the areas the interface covers with opaque
    /// pixels this frame (<see cref="SceneOccluder"/>): the scene is left unfilled there, so damage wholly inside
    /// them is left out, and an area covered before and uncovered now is damaged.
    /// </summary>
    public void Collect(RenderWorld world, List<Camera> cameras, int w, int h, ReadOnlySpan<PixelRect> covered)
    {
        if (nowCovered.Length < covered.Length) nowCovered = new PixelRect[Math.Max(covered.Length, nowCovered.Length * 2)];
        covered.CopyTo(nowCovered);
        nowCount = covered.Length;
        frameNumber++;
        count = 0;
        ulong key = SceneKey(world, cameras, w, h);
        bool full = !valid || key != sceneKey || w != width || h != height;
        if (full) epoch++;
        valid = true;
        sceneKey = key;
        width = w;
        height = h;

        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var t = r.Transform;
            var mesh = (r as MeshRenderer)?.Filter?.SharedMesh;
            int meshVersion = mesh?.Version ?? 0;
            ulong look = Look(r);
            bool moved = r.KeptTransformVersion != t.Version && r.KeptMatrix != t.LocalToWorldMatrix;
            if (r.KeptEpoch == epoch && !moved && ReferenceEquals(r.KeptMesh, mesh) && r.KeptMeshVersion == meshVersion && r.KeptLook == look)
            {
                r.KeptTransformVersion = t.Version;
                continue;
            }
            if (!full && r.KeptEpoch == epoch) Add(r.KeptRect);
            r.KeptEpoch = epoch;
            r.KeptTransformVersion = t.Version;
            r.KeptMatrix = t.LocalToWorldMatrix;
            r.KeptMesh = mesh;
            r.KeptMeshVersion = meshVersion;
            r.KeptLook = look;
            r.KeptRect = ScreenArea(r, world, cameras, w, h);
            if (!full) Add(r.KeptRect);
        }

        removed.Clear();
        if (!world.TakeRemovedAreas(removed)) full = true;
        if (!full)
            for (int i = 0; i < removed.Count; i++) Add(removed[i]);

        // Particles move every frame they live: where they were and where they are.
        if (!full)
            for (int i = 0; i < particleCount; i++) Add(particleAreas[i]);
        particleCount = 0;
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0) continue;
            var area = ParticleArea(ps, cameras, w, h);
            if (area.IsEmpty) continue;
            if (particleCount == particleAreas.Length) Array.Resize(ref particleAreas, particleAreas.Length * 2);
            particleAreas[particleCount++] = area;
            if (!full) Add(area);
        }

        // What was covered and is no longer: the kept picture holds nothing of the scene there.
        if (!full)
            for (int i = 0; i < lastCount; i++)
                if (!InsideOne(covered, lastCovered[i])) Add(lastCovered[i]);
        (lastCovered, nowCovered) = (nowCovered, lastCovered);
        lastCount = nowCount;
        nowCount = 0;

        if (!full)
        {
            Merge();
            long area = 0;
            for (int i = 0; i < count; i++) area += (long)rects[i].Width * rects[i].Height;
            full = area > FullShare * w * h;
        }
        if (full) count = 0;
        Full = full;
    }

    void Add(in PixelRect r)
    {
        var c = PixelRect.Intersect(r, new PixelRect(0, 0, width, height));
        if (c.IsEmpty || InsideOne(nowCovered.AsSpan(0, nowCount), c)) return;
        // Inside one already there: nothing new.
        for (int i = 0; i < count; i++)
            if (rects[i].Contains(c)) return;
        if (count == rects.Length) MergeCheapestPair();
        rects[count++] = c;
    }

    static bool InsideOne(ReadOnlySpan<PixelRect> areas, in PixelRect r)
    {
        for (int i = 0; i < areas.Length; i++)
            if (areas[i].Contains(r)) return true;
        return false;
    }

    static long Area(in PixelRect r) => (long)r.Width * r.Height;

    /// <summary>Overlapping rectangles become one (the overlap would be drawn twice), then the cheapest pairs until few are left.</summary>
    void Merge()
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < count && !merged; i++)
                for (int j = i + 1; j < count; j++)
                {
                    if (!rects[i].Overlaps(rects[j])) continue;
                    rects[i] = PixelRect.Union(rects[i], rects[j]);
                    rects[j] = rects[--count];
                    merged = true;
                    break;
                }
        }
        while (count > MaxRects) MergeCheapestPair();
    }

    void MergeCheapestPair()
    {
        int bi = 0, bj = 1;
        long best = long.MaxValue;
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                long extra = Area(PixelRect.Union(rects[i], rects[j])) - Area(rects[i]) - Area(rects[j]);
                if (extra < best) { best = extra; bi = i; bj = j; }
            }
        rects[bi] = PixelRect.Union(rects[bi], rects[bj]);
        rects[bj] = rects[--count];
    }

    /// <summary>
    /// The parts of a <paramref name="w"/> × <paramref name="h"/> picture outside <paramref name="covered"/> (which do
    /// not overlap), as rectangles cut in bands of rows, each band's pieces joined with the band above where they line
    /// up; false when they would take more than <paramref name="into"/> holds (then take the whole picture).
    /// </summary>
    public static bool Outside(ReadOnlySpan<PixelRect> covered, int w, int h, Span<PixelRect> into, out int count)
    {
        count = 0;
        Span<int> edges = stackalloc int[2 * MaxCover + 2];
        Span<int> xs = stackalloc int[2 * MaxCover];
        if (covered.Length > MaxCover) return false;
        int n = 0;
        edges[n++] = 0;
        edges[n++] = h;
        for (int i = 0; i < covered.Length; i++)
        {
            edges[n++] = Math.Clamp(covered[i].Y0, 0, h);
            edges[n++] = Math.Clamp(covered[i].Y1, 0, h);
        }
        edges = edges[..n];
        edges.Sort();
        for (int e = 0; e + 1 < edges.Length; e++)
        {
            int y0 = edges[e], y1 = edges[e + 1];
            if (y1 <= y0) continue;
            // The band's covered spans, sorted by their left edge.
            int spans = 0;
            for (int i = 0; i < covered.Length; i++)
            {
                var c = covered[i];
                if (c.Y0 > y0 || c.Y1 < y1 || c.X1 <= c.X0) continue;
                int k = spans++;
                xs[2 * k] = Math.Clamp(c.X0, 0, w);
                xs[2 * k + 1] = Math.Clamp(c.X1, 0, w);
                while (k > 0 && xs[2 * (k - 1)] > xs[2 * k])
                {
                    (xs[2 * (k - 1)], xs[2 * k]) = (xs[2 * k], xs[2 * (k - 1)]);
                    (xs[2 * (k - 1) + 1], xs[2 * k + 1]) = (xs[2 * k + 1], xs[2 * (k - 1) + 1]);
                    k--;
                }
            }
            int bandStart = count;
            int x = 0;
            for (int k = 0; k <= spans; k++)
            {
                int gapEnd = k < spans ? xs[2 * k] : w;
                if (gapEnd > x)
                {
                    // The same columns in the band above, ending where this one starts: make it taller.
                    int joined = -1;
                    for (int j = 0; j < bandStart; j++)
                        if (into[j].X0 == x && into[j].X1 == gapEnd && into[j].Y1 == y0) { joined = j; break; }
                    if (joined >= 0) into[joined] = into[joined] with { Y1 = y1 };
                    else
                    {
                        if (count == into.Length) return false;
                        into[count++] = new PixelRect(x, y0, gapEnd, y1);
                    }
                }
                if (k < spans) x = Math.Max(x, xs[2 * k + 1]);
            }
        }
        return true;
    }

    /// <summary>Most covered areas <see cref="Outside"/> takes.</summary>
    public const int MaxCover = 32;

    // ----- What a renderer looks like, and where -----

    /// <summary>A 64-bit mix of everything besides the transform and mesh that changes a renderer's pixels.</summary>
    ulong Look(Renderer r)
    {
        ulong h = 14695981039346656037UL;
        h = Mix(h, (uint)r.GameObject.Layer);
        h = Mix(h, (r.CastShadows ? 1u : 0) | (r.ShadowOnly ? 2u : 0) | (r is MeshRenderer { DynamicBatching: true } ? 4u : 0) | (r.ShadowSize.HasValue ? 8u : 0));
        if (r.ShadowSize is Vector2 s) { h = Mix(h, s.X); h = Mix(h, s.Y); }
        var mats = r.SharedMaterials;
        h = Mix(h, (uint)mats.Length);
        for (int i = 0; i < mats.Length; i++)
        {
            var m = mats[i];
            if (m == null) { h = Mix(h, 0u); continue; }
            h = Mix(h, (uint)RuntimeHelpers.GetHashCode(m));
            var c = m.Color;
            h = Mix(h, c.R); h = Mix(h, c.G); h = Mix(h, c.B); h = Mix(h, c.A);
            h = Mix(h, m.MainTextureScale.X); h = Mix(h, m.MainTextureScale.Y);
            h = Mix(h, m.MainTextureOffset.X); h = Mix(h, m.MainTextureOffset.Y);
            h = Mix(h, (uint)m.RenderMode | (m.Lit ? 16u : 0) | (m.DoubleSided ? 32u : 0));
            h = Mix(h, (uint)m.RenderQueueOffset);
            var tex = m.MainTexture;
            if (tex == null) continue;
            h = Mix(h, (uint)RuntimeHelpers.GetHashCode(tex));
            h = Mix(h, (uint)tex.SamplingVersion);
            // A camera's target may be drawn again any frame: whatever shows one is redrawn every frame.
            h = Mix(h, tex is Texture2D t2 ? (uint)t2.Version : frameNumber);
        }
        return h;
    }

    static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211UL;

    static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    static ulong Mix(ulong h, in Matrix4x4 m)
    {
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) h = Mix(h, m[row, col]);
        return h;
    }

    static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    static ulong Mix(ulong h, Color c) => Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);

    /// <summary>Everything that changes the whole picture: the screen cameras, lights, settings, quality and size.</summary>
    static ulong SceneKey(RenderWorld world, List<Camera> cameras, int w, int h)
    {
        ulong k = 14695981039346656037UL;
        k = Mix(k, (uint)w);
        k = Mix(k, (uint)h);
        k = Mix(k, (uint)cameras.Count);
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            k = Mix(k, (uint)RuntimeHelpers.GetHashCode(cam));
            k = Mix(k, cam.WorldToCameraMatrix);
            k = Mix(k, cam.ProjectionMatrix);
            k = Mix(k, (uint)cam.ClearFlags);
            k = Mix(k, cam.BackgroundColor);
            k = Mix(k, (uint)cam.CullingMask);
        }
        var s = world.Settings;
        k = Mix(k, s.AmbientSky); k = Mix(k, s.AmbientGround); k = Mix(k, s.SkyTop); k = Mix(k, s.SkyBottom);
        k = Mix(k, s.ShadowColor); k = Mix(k, s.ShadowPlaneHeight); k = Mix(k, s.ShadowStrength);
        k = Mix(k, s.ShadowFadeHeight); k = Mix(k, s.ShadowSlant);
        var lights = world.Lights;
        k = Mix(k, (uint)lights.Count);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            k = Mix(k, l.Color); k = Mix(k, l.Intensity); k = Mix(k, l.Direction); k = Mix(k, l.Shadows ? 1u : 0);
        }
        var q = world.Quality;
        k = Mix(k, (uint)q.Changes);
        k = Mix(k, (uint)q.Level);
        return k;
    }

    /// <summary>The view-projection of a screen camera as the scene pass draws it (the mirror it adds cancels out).</summary>
    static Matrix4x4 ViewProjection(Camera cam) => cam.WorldToCameraMatrix * cam.ProjectionMatrix;

    /// <summary>Where a renderer's pixels can be: its mesh's box and its blob shadow as the screen cameras see them.</summary>
    public static PixelRect ScreenArea(Renderer r, RenderWorld world, List<Camera> cameras, int w, int h)
    {
        var area = default(PixelRect);
        int layerBit = 1 << (r.GameObject.Layer & 31);
        bool shadow = ScenePass.BlobShadowQuad(r, world, ScenePass.ShadowSlide(world), out var q0, out var q1, out var q2, out var q3, out _);
        var mesh = (r as MeshRenderer)?.Filter?.SharedMesh;
        bool drawn = mesh != null && mesh.VertexCount > 0 && r.SharedMaterials.Length > 0 && !r.ShadowOnly;
        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            if ((cam.CullingMask & layerBit) == 0) continue;
            var viewProj = ViewProjection(cam);
            if (drawn)
            {
                var toClip = r.Transform.LocalToWorldMatrix * viewProj;
                if (!ScenePass.OutsideView(mesh!.Bounds, toClip)) area = Grow(area, BoxArea(mesh.Bounds, toClip, w, h), w, h);
            }
            if (shadow)
            {
                var s = ProjectedPoints(viewProj, w, h, q0, q1, q2, q3);
                area = Grow(area, s, w, h);
            }
        }
        return area;
    }

    static PixelRect Grow(in PixelRect area, in PixelRect add, int w, int h)
    {
        if (add.IsEmpty) return area;
        var grown = new PixelRect(add.X0 - Margin, add.Y0 - Margin, add.X1 + Margin, add.Y1 + Margin);
        grown = PixelRect.Intersect(grown, new PixelRect(0, 0, w, h));
        if (grown.IsEmpty) return area;
        return area.IsEmpty ? grown : PixelRect.Union(area, grown);
    }

    /// <summary>The pixels a box can reach (the whole picture when it reaches behind the camera's plane).</summary>
    static PixelRect BoxArea(in Bounds local, in Matrix4x4 toClip, int w, int h)
    {
        var min = local.Min;
        var max = local.Max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector4.Transform(corner, toClip);
            if (p.W <= 1e-5f) return new PixelRect(0, 0, w, h);
            float sx = (p.X / p.W + 1f) * 0.5f * w, sy = (p.Y / p.W + 1f) * 0.5f * h;
            x0 = MathF.Min(x0, sx); y0 = MathF.Min(y0, sy); x1 = MathF.Max(x1, sx); y1 = MathF.Max(y1, sy);
        }
        return ToPixels(x0, y0, x1, y1, w, h);
    }

    static PixelRect ProjectedPoints(in Matrix4x4 viewProj, int w, int h, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var v = i switch { 0 => a, 1 => b, 2 => c, _ => d };
            var p = Vector4.Transform(v, viewProj);
            if (p.W <= 1e-5f) return new PixelRect(0, 0, w, h);
            float sx = (p.X / p.W + 1f) * 0.5f * w, sy = (p.Y / p.W + 1f) * 0.5f * h;
            x0 = MathF.Min(x0, sx); y0 = MathF.Min(y0, sy); x1 = MathF.Max(x1, sx); y1 = MathF.Max(y1, sy);
        }
        return ToPixels(x0, y0, x1, y1, w, h);
    }

    static PixelRect ToPixels(float x0, float y0, float x1, float y1, int w, int h)
    {
        // Far outside on one side: nothing of it shows (clamped first, so huge values never overflow).
        x0 = Math.Clamp(x0, -1, w + 1); x1 = Math.Clamp(x1, -1, w + 1);
        y0 = Math.Clamp(y0, -1, h + 1); y1 = Math.Clamp(y1, -1, h + 1);
        return new PixelRect((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
    }

    /// <summary>The box round a system's particles, their sprites' reach included, as the screen cameras see it.</summary>
    static PixelRect ParticleArea(ParticleSystem ps, List<Camera> cameras, int w, int h)
    {
        var list = ps.Particles;
        bool local = ps.SimulationSpace == ParticleSpace.Local;
        var m = ps.Transform.LocalToWorldMatrix;
        var rot = ps.Transform.Rotation;
        float stretch = ps.VelocityStretch;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var p = ref list[i];
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            float size = MathF.Abs(ps.CurrentSize(p)) * 0.5f;
            // A sprite's corners lie within its half size along two axes (√2 for a turned one), a streak's along its motion.
            float reach = size * 1.5f;
            if (stretch > 0)
            {
                var v = local ? Vector3.Transform(p.Velocity, rot) : p.Velocity;
                reach = size * 1.5f + v.Length() * stretch * 0.5f;
            }
            min = Vector3.Min(min, pos - new Vector3(reach));
            max = Vector3.Max(max, pos + new Vector3(reach));
        }
        if (min.X > max.X) return default;
        var box = Bounds.FromMinMax(min, max);
        var area = default(PixelRect);
        int layerBit = 1 << (ps.GameObject.Layer & 31);
        for (int c = 0; c < cameras.Count; c++)
        {
            if ((cameras[c].CullingMask & layerBit) == 0) continue;
            var toClip = ViewProjection(cameras[c]);
            if (ScenePass.OutsideView(box, toClip)) continue;
            area = Grow(area, BoxArea(box, toClip, w, h), w, h);
        }
        return area;
    }
}
