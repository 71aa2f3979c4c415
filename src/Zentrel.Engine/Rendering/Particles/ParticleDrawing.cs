/*
 * Turns the live particles of a render world into textured quads in Raylib's batch. Draw filters
 * the systems by blend, particle count and layer mask, and hands each one left to DrawSystem,
 * which builds the quads from camera axes read once per call. Nothing is kept between calls, but
 * global Rlgl state is changed on the way, and depth writes and backface culling are enabled again
 * at the end.
 */
using System.Numerics;
using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>Draws the particles of a render world as camera-facing sprites through Raylib's batch (window only).</summary>
internal static class ParticleDrawing
{
    public static void Draw(RenderWorld world, Camera cam, int mask)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        var camT = cam.Transform;
        var right = camT.Right;
        var up = camT.Up;
        var camPos = camT.Position;
        // Flushes geometry queued earlier, which would otherwise be drawn with the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Alpha-blended effects first, additive ones over them.
        for (int pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? ParticleBlend.Alpha : ParticleBlend.Additive;
            if (pass == 1) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            for (int s = 0; s < systems.Count; s++)
            {
                var ps = systems[s];
                if (ps.Blend != blend || ps.ParticleCount == 0) continue;
                if ((mask & (1 << (ps.GameObject.Layer & 31))) == 0) continue;
                // Detail below 1 draws every second particle: of 5 live ones, indices 0, 2 and 4.
                // The simulation is unaffected.
                DrawSystem(ps, right, up, camPos, world.Quality.Current.ParticleDetail < 1f ? 2 : 1);
            }
            if (pass == 1) Raylib.EndBlendMode();
        }
        // The quads must be submitted before culling and depth writes return, as the batch draws
        // with the state at flush time.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void DrawSystem(ParticleSystem ps, Vector3 right, Vector3 up, Vector3 camPos, int stride)
    {
        uint texId = ps.Sprite switch
        {
            ParticleSprite.Star => ProceduralSprites.Star.GetGpuTexture().Id,
            ParticleSprite.Ring => ProceduralSprites.Ring.GetGpuTexture().Id,
            ParticleSprite.Square => Rlgl.GetTextureIdDefault(),
            _ => ProceduralSprites.SoftDot.GetGpuTexture().Id,
        };
        bool local = ps.SimulationSpace == ParticleSpace.Local;
        var m = ps.Transform.LocalToWorldMatrix;
        var rot = ps.Transform.Rotation;
        float stretch = ps.VelocityStretch;
        var list = ps.Particles;
        Rlgl.Begin(ScenePass.DrawQuads);
        Rlgl.SetTexture(texId);
        for (int i = 0; i < list.Length; i += stride)
        {
            ref readonly var p = ref list[i];
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            // Half the size, since the quad reaches this far to both sides of its centre.
            float size = ps.CurrentSize(p) * 0.5f;
            if (size <= 0) continue;
            var c = ps.CurrentColor(p);
            Vector3 ax, ay;
            if (stretch > 0)
            {
                var v = local ? Vector3.Transform(p.Velocity, rot) : p.Velocity;
                float speed = v.Length();
                // A particle almost at rest has no usable direction, so up avoids dividing by
                // zero.
                var dir = speed > 1e-5f ? v / speed : up;
                // Perpendicular to both motion and view ray, so the streak faces the camera;
                // motion straight along the ray gives no side, hence the fallback.
                var side = Vector3.Cross(dir, pos - camPos);
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : right;
                ax = side * size;
                // Half-length: size 0.03, speed 14 and stretch 0.045 give 0.03 + 0.315 = 0.345.
                ay = dir * (size + speed * stretch * 0.5f);
            }
            else if (p.Rotation != 0)
            {
                float a = p.Rotation * Mathx.Deg2Rad;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                ax = (right * cs + up * sn) * size;
                ay = (up * cs - right * sn) * size;
            }
            else
            {
                ax = right * size;
                ay = up * size;
            }
            Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
            ScenePass.Quad(pos - ax - ay, pos + ax - ay, pos + ax + ay, pos - ax + ay);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Rounds to nearest and clamps, so 0.5 gives 128 and values above 1 give 255.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
