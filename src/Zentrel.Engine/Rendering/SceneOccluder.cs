using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Zentrel.Engine.UI;

namespace Zentrel.Engine;

/// <summary>What can say, before the scene is drawn, where this frame's picture will be covered by opaque pixels.</summary>
public interface ISceneCover
{
    /// <summary>
    /// The areas of a <paramref name="width"/> × <paramref name="height"/> target (pixels, rows from the bottom as GL
    /// counts them) whose every pixel this frame ends opaque whatever lies beneath; never overlapping. Called once or
    /// more a frame, before the scene draws; the same answer each time within a frame.
    /// </summary>
    ReadOnlySpan<PixelRect> OpaqueAreas(int width, int height);
}

/// <summary>
/// Keeps the scene from being filled where the interface will cover it with opaque pixels (a dialog's inside). Right
/// after a screen camera clears the depth, the covered areas get depth at the near plane with colour writes off, so
/// every later draw of the scene fails the depth test there. Why: under a software rasterizer, whose depth test comes
/// before the shading, the scene's pixels under a dialog cost nearly as much as the rest of the screen and are then
/// painted over; the depth laid costs a fraction of that. The picture is the same: nothing drawn there shows.
/// Window thread.
/// </summary>
public sealed class SceneOccluder
{
    static readonly ConditionalWeakTable<GameEngine, SceneOccluder> occluders = new();

    /// <summary>The engine's occluder (made on first use).</summary>
    public static SceneOccluder For(GameEngine engine) => occluders.GetValue(engine, static _ => new SceneOccluder());

    bool told;

    /// <summary>Who says where the picture is covered (the interface's pass registers itself); null: nowhere.</summary>
    public ISceneCover? Cover { get; set; }

    /// <summary>The areas covered this frame in a target of that size (empty when none: no interface, a page fading).</summary>
    public ReadOnlySpan<PixelRect> Areas(int width, int height) => Cover == null || width <= 0 || height <= 0 ? default : Cover.OpaqueAreas(width, height);

    /// <summary>
    /// Lays depth at the near plane over this frame's covered areas of the current target, which has to be
    /// <paramref name="width"/> × <paramref name="height"/>. Leaves the depth test off, colour writes, blending and
    /// culling on, as rlgl keeps them between draws.
    /// </summary>
    public void LayDepth(int width, int height)
    {
        if (Rlgl.GetFramebufferWidth() != width || Rlgl.GetFramebufferHeight() != height) return;
        var areas = Areas(width, height);
        if (areas.IsEmpty) return;
        if (!told)
        {
            told = true;
            Log.Info($"Render: the scene is left unfilled where the interface is opaque ({areas.Length} areas at first)");
        }
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.ColorMask(false, false, false, false);
        // Clip space straight: x and y from −1 to 1 across the target (rows from the bottom), z −1 is the near plane.
        float sx = 2f / width, sy = 2f / height;
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < areas.Length; k++)
        {
            var r = areas[k];
            float x0 = r.X0 * sx - 1, x1 = r.X1 * sx - 1, y0 = r.Y0 * sy - 1, y1 = r.Y1 * sy - 1;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Vertex3f(x0, y0, -1);
            Rlgl.Vertex3f(x1, y0, -1);
            Rlgl.Vertex3f(x1, y1, -1);
            Rlgl.Vertex3f(x0, y1, -1);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }
}
