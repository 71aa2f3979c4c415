/*
 * Checks the camera's conversions between world, viewport, screen and clip space, in perspective
 * and orthographic modes, along with aspect selection, the choice of main camera and the mapping
 * from window to game points. Most tests convert the same point by two routes and require the
 * results to agree, so no expected pixel positions have to be worked out by hand. The shared
 * Setups table supplies camera placements. A HeadlessHost is created before any camera and lives
 * until the test ends; the window mapping test is plain arithmetic and needs none.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 lookAt, bool ortho = false, float fov = 60f, float size = 5f)
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.FieldOfView = fov;
        cam.OrthographicSize = size;
        // LookAt aims from where the camera stands, so the position has to be set first.
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// The third row looks almost straight down, with the view direction nearly parallel to world
    /// up; the 0.001 offset in z keeps it from being exactly vertical.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float, float> Setups => new()
    {
        // ortho, camera position, look-at point
        { false, 0, 20, -12, 0, 0, 1 },
        { false, 3, 8, 5, -1, 0.5f, 2 },
        { false, 0, 15, 0.001f, 0, 0, 0 },
        { true, 0, 30, -10, 0, 0, 0 },
        { true, -4, 6, 9, 1, 0, -2 },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_view_at_a_placement_sees_what_the_camera_moved_there_sees(bool ortho, float px, float py, float pz, float lx, float ly, float lz)
    {
        using var host = new HeadlessHost();
        // The camera starts at the origin facing +z, away from the placement being tried, so a
        // view that used the camera's own transform would give different points. The aspect of 0.6
        // is set by hand so that the view has to carry it over too.
        var cam = MakeCamera(host, Vector3.Zero, Vector3.UnitZ, ortho, fov: 45f, size: 7f);
        cam.Aspect = 0.6f;
        var probe = new GameObject("Placement");
        probe.Transform.Position = new Vector3(px, py, pz);
        probe.Transform.LookAt(new Vector3(lx, ly, lz));
        var view = cam.ViewAt(probe.Transform.Position, probe.Transform.Rotation);
        var points = new[] { new Vector3(lx, ly, lz), new Vector3(1, 0, 2), new Vector3(-3, 1.5f, -1), new Vector3(2.5f, -0.5f, 4) };
        // ToArray runs the conversions now, before the camera moves; a bare Select would put them
        // off until they are read.
        var seen = points.Select(view.ToViewport).ToArray();

        // The camera itself has not moved.
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        cam.Transform.SetPositionAndRotation(probe.Transform.Position, probe.Transform.Rotation);
        // The comparison has no tolerance: both routes must give identical floats.
        for (int i = 0; i < points.Length; i++) Assert.Equal(cam.WorldToViewportPoint(points[i]), seen[i]);
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void World_to_screen_and_back_round_trips_and_the_centre_ray_hits_the_look_at_point(bool ortho, float px, float py, float pz, float lx, float ly, float lz)
    {
        using var host = new HeadlessHost();
        var look = new Vector3(lx, ly, lz);
        var cam = MakeCamera(host, new Vector3(px, py, pz), look, ortho);
        var points = new[] { look, new Vector3(1, 0, 2), new Vector3(-3, 1.5f, -1), new Vector3(2.5f, -0.5f, 4) };
        foreach (var w in points)
        {
            // X and Y are pixels and Z is the depth in front of the camera. ScreenToWorldPoint
            // needs that depth to pick one point along the line of sight, so the whole vector is
            // passed back.
            var s = cam.WorldToScreenPoint(w);
            Assert.True(s.Z > 0, $"{w} should be in front of the camera");
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(w, back) < 1e-3f, $"{w} came back as {back}");
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // The ray through a point's screen position passes through the point.
            var along = Vector3.Dot(w - ray.Origin, ray.Direction);
            // Projecting the point onto the ray's direction gives the nearest point on the ray, so
            // the distance left over is how far the ray misses.
            Assert.True(Vector3.Distance(ray.GetPoint(along), w) < 2e-3f, $"ray missed {w}");
        }
        var centre = cam.WorldToScreenPoint(look);
        Assert.Equal(cam.PixelWidth / 2f, centre.X, 2);
        Assert.Equal(cam.PixelHeight / 2f, centre.Y, 2);
        var centreRay = cam.ScreenPointToRay(new Vector2(cam.PixelWidth / 2f, cam.PixelHeight / 2f));
        // This holds in orthographic mode as well, because the camera was aimed at the look-at
        // point and its centre ray runs straight along that aim.
        Assert.True(Vector3.Distance(centreRay.Direction, Vector3.Normalize(look - cam.Transform.Position)) < 1e-4f);
    }

    [Fact]
    public void A_camera_looking_down_shows_world_x_to_the_right_and_world_z_upwards_unmirrored()
    {
        using var host = new HeadlessHost();
        // Straight down with +z at the top of the screen: plan x to the right, plan y (world −z) downwards.
        var go = new GameObject("Top");
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0, 20, 0);
        // The up vector is given explicitly because world up is parallel to the view direction
        // here and could not settle which way the picture is turned.
        go.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var c = cam.WorldToScreenPoint(Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var forward = cam.WorldToScreenPoint(new Vector3(0, 0, 1));
        // Each axis must move the point by more than one pixel in its own direction and leave the
        // other coordinate alone, which catches mirroring and roll together. Screen y grows
        // upwards.
        Assert.True(right.X > c.X + 1 && MathF.Abs(right.Y - c.Y) < 1e-3f, $"+x went to {right} from {c}");
        Assert.True(forward.Y > c.Y + 1 && MathF.Abs(forward.X - c.X) < 1e-3f, $"+z went to {forward} from {c}");
        // Depth is measured along the view in world units: from height 20 down to the origin is
        // 20.
        Assert.Equal(20f, c.Z, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_projection_matrix_agrees_with_the_screen_conversion(bool ortho)
    {
        // The GPU path draws with WorldToCameraMatrix × ProjectionMatrix; it must put points where the math says.
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, new Vector3(2, 9, -7), new Vector3(0, 0, 1), ortho, fov: 45f, size: 6f);
        var w = new Vector3(1.5f, 0.3f, 2.5f);
        // System.Numerics treats vectors as rows, so the matrices apply from left to right: world
        // to camera first, then projection.
        var clip = Vector4.Transform(new Vector4(w, 1), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        // Dividing by W applies the perspective.
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var s = cam.WorldToScreenPoint(w);
        // Maps −1..1 to 0..1 and then to pixels, so an x of 0 lands at half of PixelWidth.
        Assert.Equal((ndc.X * 0.5f + 0.5f) * cam.PixelWidth, s.X, 2);
        Assert.Equal((ndc.Y * 0.5f + 0.5f) * cam.PixelHeight, s.Y, 2);
        Assert.InRange(ndc.Z, -1f, 1f);
        // Depth runs from −1 at the near plane to 1 at the far plane.
        var near = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * cam.NearClipPlane, 1), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        var far = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * cam.FarClipPlane, 1), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void Aspect_follows_the_target_or_the_screen_unless_set_and_main_prefers_the_tagged_camera()
    {
        using var host = new HeadlessHost();
        host.Engine.Input.ScreenSize = new Vector2(720, 1280);
        var plain = new GameObject("Plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);
        var off = new GameObject("Turntable").AddComponent<Camera>();
        off.TargetTexture = new RenderTexture(400, 200);
        // The target is 400 × 200, so the aspect is 2 whatever the screen size; the camera without
        // a target takes 720 / 1280 = 0.5625.
        Assert.Equal(2f, off.Aspect, 4);
        Assert.Equal(720f / 1280f, plain.Aspect, 4);
        plain.Aspect = 1.5f;
        Assert.Equal(1.5f, plain.Aspect);
        // Resetting drops the value of 1.5 and makes the camera follow the screen again.
        plain.ResetAspect();
        Assert.Equal(720f / 1280f, plain.Aspect, 4);
        var tagged = new GameObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        // A disabled camera no longer counts as main even with the tag, so the choice falls back
        // to the plain camera and not to the turntable that renders to a texture.
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
    }

    [Theory]
    // window size, window point (top-left origin) → game point (bottom-left origin) in a 720 × 1280 game
    [InlineData(720, 1280, 0, 0, 0, 1280)]
    [InlineData(720, 1280, 720, 1280, 720, 0)]
    [InlineData(1440, 1280, 360, 1280, 0, 0)]      // bars left and right: x 360 is the picture's left edge
    [InlineData(1440, 1280, 1080, 0, 720, 1280)]
    [InlineData(360, 1280, 0, 320, 0, 1280)]       // bars above and below: the picture is 360 × 640 from y 320
    [InlineData(360, 1280, 180, 640, 360, 640)]
    public void Window_points_convert_to_game_points_through_the_letterbox(int ww, int wh, float wx, float wy, float gx, float gy)
    {
        // The smaller ratio fits the whole game into the window, and the picture is centred in
        // what remains. For a 360 × 1280 window the scale is min(0.5, 1) = 0.5; window point (180,
        // 640) lies 320 below the picture's top, which is 640 game units, so it maps to x 360 and
        // y 1280 − 640 = 640.
        float scale = MathF.Min(ww / 720f, wh / 1280f);
        var pic = new Raylib_cs.Rectangle((ww - 720 * scale) / 2, (wh - 1280 * scale) / 2, 720 * scale, 1280 * scale);
        var g = WindowHost.WindowToGame(new Vector2(wx, wy), pic, new Vector2(720, 1280));
        Assert.Equal(gx, g.X, 2);
        Assert.Equal(gy, g.Y, 2);
    }
}
