using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zentrel.Engine.UI;

namespace Zentrel.Engine;

/// <summary>
/// Draws the 3D scene (render pass order 0): for each enabled camera, its sky, the opaque renderers, blob shadows,
/// transparent renderers back to front, then particles. This is the render boundary: the world stays left-handed
/// everywhere else; here the view is mirrored in z for OpenGL and <see cref="MeshGpu"/> flips the triangle winding.
/// Window thread only.
/// </summary>
public sealed class ScenePass : IRenderPass
{
    [ThreadStatic] static ScenePass? active;

    LitShader? shader;
    bool softwareRenderer;
    int pendingTriangles, pendingDraws;
    TransparentItem[] transparent = new TransparentItem[64];
    int transparentCount;
    readonly List<Camera> screenCameras = new();
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    OpaqueItem[] opaque = new OpaqueItem[64];
    int opaqueCount;

    struct OpaqueItem
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public float Far;
        public int Sequence;
    }

    struct TransparentItem
    {
        public MeshRenderer Renderer;
        public int SubMesh;
        public Material Material;
        public float Distance;
    }

    public int Order => 0;

    /// <summary>Frames drawn, triangles and draw calls of the last frame (for the benchmark and the debug console).</summary>
    public int LastTriangles { get; private set; }
    public int LastDrawCalls { get; private set; }

    /// <summary>Mesh renderers the last frame skipped because their box lay outside the view.</summary>
    public int LastCulled { get; private set; }

    /// <summary>The pass the window of this thread uses (made when the window opens).</summary>
    internal static ScenePass? Active => active;

    internal void Open()
    {
        active = this;
        shader = new LitShader();
        softwareRenderer = MsaaTarget.IsSoftwareRenderer();
        retained = new RetainedScene();
    }

    internal void Close()
    {
        if (retained != null && retained.Checking)
            Log.Info($"Scene check: {retained.CheckedFrames} frames compared with a whole redraw ({retained.CheckedPartial} drawn in part), {retained.CheckedDiffering} differing");
        retained?.Release();
        retained = null;
        shader?.Unload();
        shader = null;
        if (active == this) active = null;
    }

    RetainedScene? retained;
    int frameNumber;

    /// <summary>
    /// True while the frame's target is multisampled (set by the window each frame): the kept picture has one sample
    /// a pixel, so the scene is then drawn straight into the target.
    /// </summary>
    internal bool TargetMultisampled { get; set; }

    /// <summary>
    /// Whether the last frame's scene went through the kept picture (else it was drawn straight), whether that picture
    /// was drawn whole, and in how many rectangles (for tools).
    /// </summary>
    public bool LastRetained { get; private set; }
    public int LastRedrawnRects { get; private set; }
    public bool LastRedrawnWhole { get; private set; }

    /// <summary>Draws the cameras that have a target texture; the window calls it before binding the screen target.</summary>
    public void DrawOffscreen(GameEngine engine)
    {
        var cams = RenderWorld.For(engine).Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture != null) RenderToTarget(cams[i]);
    }

    /// <summary>True when an enabled camera draws to the screen (and so clears it).</summary>
    public bool HasScreenCamera(GameEngine engine)
    {
        var cams = RenderWorld.For(engine).Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture == null && cams[i].ClearFlags is CameraClearFlags.Sky or CameraClearFlags.SolidColor) return true;
        return false;
    }

    /// <summary>Draws the screen cameras into the current target, in increasing depth.</summary>
    public void Draw(GameEngine engine)
    {
        if (shader == null) return;
        Gpu.Sweep();
        var world = RenderWorld.For(engine);
        screenCameras.Clear();
        for (int i = 0; i < world.Cameras.Count; i++)
            if (world.Cameras[i].TargetTexture == null) screenCameras.Add(world.Cameras[i]);
        // Insertion sort keeps equal depths in enabling order and allocates nothing.
        for (int i = 1; i < screenCameras.Count; i++)
        {
            var c = screenCameras[i];
            int j = i - 1;
            while (j >= 0 && screenCameras[j].Depth > c.Depth) { screenCameras[j + 1] = screenCameras[j]; j--; }
            screenCameras[j + 1] = c;
        }
        LastTriangles = 0;
        LastDrawCalls = 0;
        LastCulled = 0;
        frameNumber++;
        LastRetained = screenCameras.Count > 0 && DrawRetained(engine, world);
        if (!LastRetained)
        {
            for (int i = 0; i < screenCameras.Count; i++)
                DrawCamera(screenCameras[i], world, default);
        }
        // The scene's pixels get drawn while the interface is being built and sent.
        if (HandsOver) HandOver();
    }

    /// <summary>
    /// Draws the screen cameras through the kept picture: only its damaged rectangles again (the whole picture when it
    /// was lost), then the picture onto the frame's target. False (nothing drawn) when the scene is to be drawn
    /// straight into the target: the picture cannot be had, or most of it changes this frame (the camera moves, a
    /// light turns), where drawing it into the kept picture and copying it would cost more than drawing it straight;
    /// the picture is then drawn whole the first frame things hold still.
    /// </summary>
    bool DrawRetained(GameEngine engine, RenderWorld world)
    {
        LastRedrawnWhole = false;
        LastRedrawnRects = 0;
        if (retained == null) return false;
        // The kept picture must start from a clear of its own; a first camera that keeps the colours below it draws over
        // whatever the window put there.
        if (!retained.Enabled || TargetMultisampled || screenCameras[0].ClearFlags is not (CameraClearFlags.Sky or CameraClearFlags.SolidColor))
        {
            retained.PictureValid = false;
            return false;
        }
        int w = (int)engine.Input.ScreenSize.X, h = (int)engine.Input.ScreenSize.Y;
        if (w <= 0 || h <= 0) return false;
        var damage = retained.Damage;
        // Where the interface will be opaque the scene is left unfilled, in the kept picture too: damage there waits
        // until the area is uncovered, and the copy onto the frame leaves it out.
        var covered = SceneOccluder.For(engine).Areas(w, h);
        damage.Collect(world, screenCameras, w, h, covered);
        if (damage.Full)
        {
            retained.PictureValid = false;
            return false;
        }
        if (!retained.Begin(w, h)) return false;
        bool whole = !retained.PictureValid;
        LastRedrawnWhole = whole;
        LastRedrawnRects = whole ? 1 : damage.Rects.Length;
        try
        {
            if (whole)
            {
                for (int i = 0; i < screenCameras.Count; i++) DrawCamera(screenCameras[i], world, default);
            }
            else
            {
                var rects = damage.Rects;
                for (int k = 0; k < rects.Length; k++)
                {
                    var r = rects[k];
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(r.X0, retained.ScissorY(r), r.Width, r.Height);
                    for (int i = 0; i < screenCameras.Count; i++) DrawCamera(screenCameras[i], world, r);
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
            }
            if (retained.Checking)
            {
                int triangles = LastTriangles, draws = LastDrawCalls, culled = LastCulled;
                retained.BeginWhole();
                for (int i = 0; i < screenCameras.Count; i++) DrawCamera(screenCameras[i], world, default);
                retained.CompareWhole(!whole, frameNumber, covered);
                (LastTriangles, LastDrawCalls, LastCulled) = (triangles, draws, culled);
            }
        }
        catch
        {
            retained.Abandon();
            throw;
        }
        retained.End(covered);
        retained.PictureValid = true;
        return true;
    }

    /// <summary>When the scene's draws go to the rasterizer before the frame's end (software rendering only).</summary>
    public enum HandOverPolicy
    {
        /// <summary>Only at the swap, as a graphics card wants it.</summary>
        None,
        /// <summary>At the scene's end, before the interface is built.</summary>
        SceneEnd,
        /// <summary>After the opaque objects and at the scene's end.</summary>
        AfterOpaque,
        /// <summary>Every few meshes, and at the scene's end.</summary>
        EveryFewDraws,
    }

    /// <summary>The policy under a software renderer (a graphics card always gets <see cref="HandOverPolicy.None"/>); tools set it to compare.</summary>
    /// <remarks>
    /// At the scene's end: the rasterizer's threads fill the scene while this thread builds and sends the interface.
    /// Interleaved in one run with the swap only (level 15, 66 and 147 with the main page, 4 threads, a quiet
    /// machine), it took 0.2–0.5 ms off a 10–14 ms frame for the same CPU. A flush every few draws cost more.
    /// </remarks>
    public HandOverPolicy SoftwareHandOver { get; set; } = HandOverPolicy.SceneEnd;

    bool HandsOver => softwareRenderer && SoftwareHandOver != HandOverPolicy.None;

    /// <summary>
    /// Sends what was drawn so far to the rasterizer now. llvmpipe only starts filling pixels (on its worker threads)
    /// when its queue is flushed, and it would otherwise wait for the swap; meanwhile the vertex work of later draws
    /// and the interface's building run on this thread. Handing over every few meshes and after the scene lets the
    /// two overlap: the benchmark frame went from about 10 to 8.5–9 ms, 3D alone from 8 to 6 ms.
    /// </summary>
    void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        GlFlush();
        pendingTriangles = 0;
        pendingDraws = 0;
    }

    /// <summary>Work sent since the last hand-over after which the next one comes (a balance: each flush costs a little).</summary>
    const int HandOverTriangles = 1000, HandOverDraws = 6;

    /// <summary>Renders one camera into its target now (or, headless, fills the target with the clear colour).</summary>
    internal static void RenderCameraNow(Camera cam)
    {
        if (!Gpu.Available || active == null)
        {
            var c = cam.ClearFlags == CameraClearFlags.SolidColor ? cam.BackgroundColor
                : Color.Lerp(RenderWorld.For(cam.GameObject.Engine).Settings.SkyTop, RenderWorld.For(cam.GameObject.Engine).Settings.SkyBottom, 0.5f);
            cam.TargetTexture!.HeadlessClear(c);
            return;
        }
        active.RenderToTarget(cam);
    }

    void RenderToTarget(Camera cam)
    {
        if (shader == null) return;
        var rt = RenderTextureGpu.Get(cam.TargetTexture!);
        Raylib.BeginTextureMode(rt.Texture);
        DrawCamera(cam, RenderWorld.For(cam.GameObject.Engine), default);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws one camera's view into the current target. With a <paramref name="clip"/> (the scissor is set to it), only
    /// renderers whose kept screen area reaches into it are sent; the pixels inside come out as from a whole draw.
    /// </summary>
    void DrawCamera(Camera cam, RenderWorld world, PixelRect clip)
    {
        bool clipped = !clip.IsEmpty;
        int width = cam.PixelWidth, height = cam.PixelHeight; // the target's size (the screen's for a screen camera)
        var settings = world.Settings;
        Rlgl.DrawRenderBatchActive();
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Sky:
                // The gradient itself is drawn after the opaque objects, only where they left the far plane showing.
                ClearTarget(ToRl(settings.SkyBottom));
                break;
            case CameraClearFlags.SolidColor:
                ClearTarget(ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                GlClear(GlDepthBufferBit | GlStencilBufferBit);
                break;
        }
        if (cam.TargetTexture == null) SceneOccluder.For(cam.GameObject.Engine).LayDepth(width, height);
        Rlgl.DrawRenderBatchActive();

        // The mirror turns the left-handed view into OpenGL's right-handed one; view * mirror * mirror * projection is
        // the same clip transform, so the math above this line never sees the mirror.
        var view = cam.WorldToCameraMatrix * MirrorZ;
        var proj = MirrorZ * cam.ProjectionMatrix;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        shader!.SetScene(settings, world.Lights);
        int mask = cam.CullingMask;
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        transparentCount = 0;

        var renderers = world.Renderers;
        var viewProj = view * proj;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || r.ShadowOnly) continue;
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var mesh = r.Filter?.SharedMesh;
            var mats = r.SharedMaterials;
            if (mesh == null || mesh.VertexCount == 0 || mats.Length == 0) continue;
            bool outsideClip = clipped && !r.KeptRect.Overlaps(clip);
            // A batched renderer outside the clip still counts towards its group, so the group is drawn the same way
            // (batched or alone) as in a whole draw, vertex for vertex.
            if (outsideClip && !r.DynamicBatching) continue;
            if (OutsideView(mesh.Bounds, r.Transform.LocalToWorldMatrix * viewProj)) { LastCulled++; continue; }
            int subs = mesh.SubMeshCount;
            for (int s = 0; s < subs; s++)
            {
                var m = mats[Math.Min(s, mats.Length - 1)];
                if (m == null) continue;
                if (subs == 1 && r.DynamicBatching && !m.IsTransparent)
                {
                    // A perspective camera's copies leave out the triangles facing away (none when both sides show).
                    AddToBatch(r, mesh, m, cam.Orthographic || m.DoubleSided ? null : camPos, !outsideClip);
                    continue;
                }
                if (outsideClip) continue;
                if (m.IsTransparent)
                {
                    if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
                    var center = r.Bounds.Center;
                    transparent[transparentCount++] = new TransparentItem { Renderer = r, SubMesh = s, Material = m, Distance = Vector3.Dot(center - camPos, camFwd) - m.RenderQueueOffset * 1e-3f };
                    continue;
                }
                if (opaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
                opaque[opaqueCount] = new OpaqueItem { Renderer = r, Mesh = mesh, SubMesh = s, Material = m, Far = FarthestAlong(r.Bounds, camPos, camFwd), Sequence = opaqueCount };
                opaqueCount++;
            }
        }

        // Opaque things by their farthest point, nearest first: what lies on the ground is drawn before the ground,
        // whose hidden pixels the depth test then turns away before they are shaded and written (the ground and the
        // lot cover the screen several times over). Flat layers never share a height, so order changes no pixel;
        // equal keys (the parts of one mesh) keep their order.
        if (opaqueCount > 1)
            opaque.AsSpan(0, opaqueCount).Sort(static (a, b) => a.Far != b.Far ? a.Far.CompareTo(b.Far) : a.Sequence.CompareTo(b.Sequence));
        for (int i = 0; i < opaqueCount; i++)
        {
            ref var o = ref opaque[i];
            DrawPart(o.Renderer, o.Mesh, o.SubMesh, o.Material);
            o.Renderer = null!;
            o.Mesh = null!;
            o.Material = null!;
        }
        opaqueCount = 0;

        DrawBatches();
        if (softwareRenderer && SoftwareHandOver == HandOverPolicy.AfterOpaque) HandOver();
        if (cam.ClearFlags == CameraClearFlags.Sky) DrawSky(settings, view, proj);
        DrawBlobShadows(world, mask, clip);

        if (transparentCount > 1)
            transparent.AsSpan(0, transparentCount).Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        if (transparentCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++)
            {
                ref var t = ref transparent[i];
                var mesh = t.Renderer.Filter?.SharedMesh;
                if (mesh == null) continue;
                if (t.Material.RenderMode == RenderMode.Additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
                DrawPart(t.Renderer, mesh, t.SubMesh, t.Material);
                if (t.Material.RenderMode == RenderMode.Additive) Raylib.EndBlendMode();
                t.Renderer = null!;
                t.Material = null!;
            }
            Rlgl.EnableDepthMask();
        }

        ParticleDrawing.Draw(world, cam, mask);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The farthest corner of a box along the camera's forward axis.</summary>
    static float FarthestAlong(in Bounds b, Vector3 camPos, Vector3 camFwd)
    {
        var c = b.Center - camPos;
        var e = b.Extents;
        return Vector3.Dot(c, camFwd) + MathF.Abs(e.X * camFwd.X) + MathF.Abs(e.Y * camFwd.Y) + MathF.Abs(e.Z * camFwd.Z);
    }

    /// <summary>
    /// Clears colour, depth and stencil of the current target. Nothing draws with the stencil, but clearing it with the
    /// depth matters under llvmpipe: the window's buffer packs 24 depth bits and 8 stencil bits in one word, and a
    /// depth-only clear (Raylib's) keeps the stencil bits with a read-modify-write of every pixel, about a fifth of the
    /// rasterizer threads' time on a plain frame, where clearing both is a straight fill.
    /// </summary>
    internal static void ClearTarget(Raylib_cs.Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        GlClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    /// <summary>
    /// True when a mesh's box, carried by <paramref name="toClip"/> (mesh space to clip space, the very transform the
    /// GPU applies), lies wholly beyond one side of the view volume, so none of its triangles can reach a pixel.
    /// </summary>
    /// <remarks>
    /// Why: under llvmpipe the vertex shading, clipping and triangle set-up run on the calling thread, about 150 ns a
    /// vertex; the benchmark scene spent 2.5 ms a frame there, half of it on cars out of the picture. The test is made
    /// a hair generous (the sides are moved out by 1/1000 of w) so rounding never drops something that shows.
    /// </remarks>
    public static bool OutsideView(in Bounds local, in Matrix4x4 toClip)
    {
        var min = local.Min;
        var max = local.Max;
        // One bit a side (−x, +x, −y, +y, near, far); a corner on the inner side of a plane clears that plane's bit.
        int outside = 0b111111;
        for (int i = 0; i < 8 && outside != 0; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector4.Transform(corner, toClip);
            float w = p.W + MathF.Abs(p.W) * 1e-3f + 1e-4f;
            int o = 0;
            if (p.X < -w) o |= 1;
            if (p.X > w) o |= 2;
            if (p.Y < -w) o |= 4;
            if (p.Y > w) o |= 8;
            if (p.Z < -w) o |= 16;
            if (p.Z > w) o |= 32;
            outside &= o;
        }
        return outside != 0;
    }

    /// <summary>The sky gradient as a quad on the far plane: depth-tested, so covered pixels cost nothing.</summary>
    static void DrawSky(RenderSettings settings, Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        const float z = 0.99999f;
        var top = ToRl(settings.SkyTop);
        var bottom = ToRl(settings.SkyBottom);
        Rlgl.Begin(DrawQuads);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255); Rlgl.Vertex3f(-1, -1, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255); Rlgl.Vertex3f(1, -1, z);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(1, 1, z);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(-1, 1, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    void DrawPart(MeshRenderer r, Mesh mesh, int subMesh, Material m)
    {
        var gpu = MeshGpu.Sync(mesh);
        if (subMesh >= gpu.PartCount) return;
        ref var part = ref gpu.Part(subMesh);
        if (part.TriangleCount == 0 || part.VaoId == 0) return;
        shader!.SetMaterial(m, m.MainTexture);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(part, shader.Material, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        LastTriangles += part.TriangleCount;
        LastDrawCalls++;
        pendingTriangles += part.TriangleCount;
        pendingDraws++;
        if (softwareRenderer && SoftwareHandOver == HandOverPolicy.EveryFewDraws && (pendingTriangles >= HandOverTriangles || pendingDraws >= HandOverDraws)) HandOver();
    }

    /// <summary>The renderers of one mesh and material drawn as one this frame (see <see cref="MeshRenderer.DynamicBatching"/>).</summary>
    sealed class BatchGroup(Mesh mesh, Material material)
    {
        public readonly Mesh Mesh = mesh;
        public readonly Material Material = material;
        public readonly DynamicBatch Batch = new(mesh);
        /// <summary>The group's only renderer so far: one alone is drawn as it is, with no vertices moved.</summary>
        public MeshRenderer? Single;
        public int IdleFrames;
        /// <summary>Renderers of the group this draw, those left out by a clip included.</summary>
        public int Members;
        public Vector3? Viewer;
    }

    readonly List<BatchGroup> batchGroups = new();

    /// <summary>Frames a group may stay empty before its GPU copy is freed.</summary>
    const int BatchIdleFrames = 600;

    void AddToBatch(MeshRenderer r, Mesh mesh, Material m, Vector3? viewer, bool draw)
    {
        BatchGroup? g = null;
        for (int i = 0; i < batchGroups.Count; i++)
        {
            if (ReferenceEquals(batchGroups[i].Mesh, mesh) && ReferenceEquals(batchGroups[i].Material, m)) { g = batchGroups[i]; break; }
        }
        if (g == null) batchGroups.Add(g = new BatchGroup(mesh, m));
        g.Members++;
        g.Viewer = viewer;
        if (!draw) return;
        if (g.Single == null && g.Batch.Count == 0)
        {
            g.Single = r;
            return;
        }
        if (g.Single != null)
        {
            g.Batch.Add(g.Single.Transform.LocalToWorldMatrix, viewer);
            g.Single = null;
        }
        g.Batch.Add(r.Transform.LocalToWorldMatrix, viewer);
    }

    /// <summary>Draws every group gathered by this camera's opaque pass and empties it.</summary>
    void DrawBatches()
    {
        for (int gi = batchGroups.Count - 1; gi >= 0; gi--)
        {
            var g = batchGroups[gi];
            int members = g.Members;
            g.Members = 0;
            if (g.Single != null && members > 1)
            {
                // The only one inside the clip of a larger group: moved on the CPU as the group's copies are.
                g.Batch.Add(g.Single.Transform.LocalToWorldMatrix, g.Viewer);
                g.Single = null;
            }
            if (g.Single != null)
            {
                DrawPart(g.Single, g.Mesh, 0, g.Material);
                g.Single = null;
                g.IdleFrames = 0;
                continue;
            }
            var batch = g.Batch;
            if (batch.Count == 0)
            {
                if (members > 0) { g.IdleFrames = 0; continue; }
                if (++g.IdleFrames > BatchIdleFrames)
                {
                    batch.Gpu?.Release();
                    batchGroups.RemoveAt(gi);
                }
                continue;
            }
            g.IdleFrames = 0;
            var m = g.Material;
            shader!.SetMaterial(m, m.MainTexture);
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            var gpu = DynamicBatchGpu.For(batch);
            int per = batch.CopiesPerDraw;
            for (int first = 0, slot = 0; first < batch.Count; first += per, slot++)
            {
                ref var part = ref gpu.Upload(batch, slot, first, Math.Min(per, batch.Count - first));
                // The vertices are in world space already.
                Raylib.DrawMesh(part, shader.Material, Matrix4x4.Identity);
                LastTriangles += part.TriangleCount;
                LastDrawCalls++;
                pendingTriangles += part.TriangleCount;
                pendingDraws++;
            }
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            batch.Clear();
        }
    }

    /// <summary>Where blob shadows slide to, per unit of height, away from the first shadow light.</summary>
    internal static Vector3 ShadowSlide(RenderWorld world)
    {
        for (int i = 0; i < world.Lights.Count; i++)
        {
            if (!world.Lights[i].Shadows) continue;
            var d = world.Lights[i].Direction;
            return d.Y < -0.05f ? new Vector3(d.X, 0, d.Z) / -d.Y * world.Settings.ShadowSlant : Vector3.Zero;
        }
        return Vector3.Zero;
    }

    /// <summary>
    /// The blob shadow a renderer lays on the ground (the quad's corners and its darkness), or false when it casts
    /// none. The kept picture's damage uses the same quad, so a shadow is redrawn wherever it goes.
    /// </summary>
    internal static bool BlobShadowQuad(Renderer r, RenderWorld world, Vector3 slide, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out byte alpha)
    {
        a = b = c = d = default;
        alpha = 0;
        var settings = world.Settings;
        if (!r.CastShadows || settings.ShadowStrength <= 0 || !world.Quality.Current.BlobShadows) return false;
        if (r is MeshRenderer mr && (mr.Filter?.SharedMesh == null || mr.Filter.SharedMesh.VertexCount == 0)) return false;
        var wb = r.Bounds;
        if (wb.Size.Y < 0.05f) return false; // flat things (ground, lines, decals) cast none
        // Things standing on something (at or below the shadow plane, or just above it) get the blob at their own
        // base; things in the air get it on the plane, fainter the higher they are.
        float baseY = wb.Min.Y;
        float groundY = baseY < settings.ShadowPlaneHeight + RestingTolerance ? baseY : settings.ShadowPlaneHeight;
        float height = baseY - groundY;
        float fade = 1f - Math.Clamp(height / settings.ShadowFadeHeight, 0f, 1f);
        if (fade <= 0.01f) return false;

        // The footprint follows the object's own yaw, so a turned car keeps a car-shaped shadow.
        var t = r.Transform;
        Vector3 right = t.Right, fwd = t.Forward;
        right.Y = 0; fwd.Y = 0;
        Vector2 size;
        Vector3 center;
        if (r.ShadowSize.HasValue) { size = r.ShadowSize.Value; center = wb.Center; }
        else if (r is MeshRenderer m2 && right.LengthSquared() > 1e-4f && fwd.LengthSquared() > 1e-4f)
        {
            var lb = m2.Filter!.SharedMesh!.Bounds;
            var ls = t.LossyScale;
            size = new Vector2(lb.Size.X * MathF.Abs(ls.X), lb.Size.Z * MathF.Abs(ls.Z));
            center = t.TransformPoint(lb.Center);
        }
        else { size = new Vector2(wb.Size.X, wb.Size.Z); center = wb.Center; right = Vector3.UnitX; fwd = Vector3.UnitZ; }
        if (right.LengthSquared() < 1e-4f || fwd.LengthSquared() < 1e-4f) { right = Vector3.UnitX; fwd = Vector3.UnitZ; }
        right = Vector3.Normalize(right);
        fwd = Vector3.Normalize(fwd);
        float grow = 1.2f + height * 0.15f;
        var hx = right * (size.X * 0.5f * grow + 0.08f);
        var hz = fwd * (size.Y * 0.5f * grow + 0.08f);
        var mid = new Vector3(center.X, groundY + 0.012f, center.Z) + slide * (height + wb.Size.Y * 0.5f);
        alpha = (byte)Math.Clamp((int)(settings.ShadowStrength * fade * 255f), 0, 255);
        a = mid - hx - hz;
        b = mid + hx - hz;
        c = mid + hx + hz;
        d = mid - hx + hz;
        return true;
    }

    void DrawBlobShadows(RenderWorld world, int mask, PixelRect clip)
    {
        var settings = world.Settings;
        if (settings.ShadowStrength <= 0 || !world.Quality.Current.BlobShadows) return;
        var slide = ShadowSlide(world);
        bool clipped = !clip.IsEmpty;
        var tex = ProceduralSprites.ShadowBlob.GetGpuTexture();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawQuads);
        Rlgl.SetTexture(tex.Id);
        var sc = settings.ShadowColor;
        byte sr = (byte)(sc.R * 255), sg = (byte)(sc.G * 255), sb = (byte)(sc.B * 255);
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (clipped && !r.KeptRect.Overlaps(clip)) continue;
            if (!BlobShadowQuad(r, world, slide, out var a, out var b, out var c, out var d, out byte alpha)) continue;
            Rlgl.Color4ub(sr, sg, sb, alpha);
            Quad(a, b, c, d);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    internal static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    internal const int DrawQuads = 0x0007;

    /// <summary>How far above the shadow plane an object's base may be and still count as standing (world units).</summary>
    const float RestingTolerance = 0.25f;
    const uint GlDepthBufferBit = 0x00000100, GlStencilBufferBit = 0x00000400, GlColorBufferBit = 0x00004000;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void GlFlush();

    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
