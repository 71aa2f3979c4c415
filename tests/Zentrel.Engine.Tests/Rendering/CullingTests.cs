/*
 * Checks that ScenePass.OutsideView rejects boxes outside the camera's view and does not reject
 * one that can be seen. Each box is judged twice: by OutsideView from a combined clip matrix, and
 * by AnyPointShows, which samples points of the box through the camera's own viewport conversion.
 * A box that is culled while a sample shows is a failure. One test uses a table of named
 * positions, the other many random boxes.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

public class CullingTests
{
    static Camera MakeCamera(bool ortho)
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.FieldOfView = 40;
        cam.OrthographicSize = 8;
        cam.FarClipPlane = 60;
        cam.Transform.Position = new Vector3(0, 22, -14);
        cam.Transform.LookAt(new Vector3(0, 0, 2));
        return cam;
    }

    /// <summary>
    /// Row-vector order: the box's local space goes to world, then camera, then clip space.
    /// </summary>
    static Matrix4x4 ToClip(Camera cam, Matrix4x4 model) => model * cam.WorldToCameraMatrix * cam.ProjectionMatrix;

    /// <summary>True when some point of the box shows in the picture (inside the viewport, between the clip planes).</summary>
    static bool AnyPointShows(Camera cam, Bounds local, Matrix4x4 model)
    {
        // Seven steps per axis give 343 points, corners included. A true result is proof that the
        // box shows; a false one is not proof that it is hidden, since a sliver may fall between
        // samples, so the tests only reject a box that is both culled and showing.
        for (int i = 0; i <= 6; i++)
            for (int j = 0; j <= 6; j++)
                for (int k = 0; k <= 6; k++)
                {
                    var p = local.Min + local.Size * new Vector3(i / 6f, j / 6f, k / 6f);
                    var v = cam.WorldToViewportPoint(Vector3.Transform(p, model));
                    // Viewport Z is a depth in world units, so it compares directly with the clip
                    // plane distances.
                    if (v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1 && v.Z >= cam.NearClipPlane && v.Z <= cam.FarClipPlane) return true;
                }
        return false;
    }

    public static TheoryData<string, float, float, float, float, bool> Boxes => new()
    {
        // name, centre x, y, z, size, culled
        { "at the look-at point", 0, 0, 2, 1, false },
        { "far to the right", 40, 0, 2, 2, true },
        { "behind the camera", 0, 22, -30, 2, true },
        { "beyond the far plane", 0, -40, 80, 4, true },
        { "straddling the left edge", -9, 0, 2, 6, false },
        { "around the camera", 0, 22, -14, 3, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_culled_only_when_it_lies_wholly_outside_the_view(string name, float x, float y, float z, float size, bool culled)
    {
        using var host = new HeadlessHost();
        host.Engine.Input.ScreenSize = new Vector2(720, 1280);
        foreach (bool ortho in new[] { false, true })
        {
            var cam = MakeCamera(ortho);
            var box = new Bounds(new Vector3(x, y, z), new Vector3(size));
            bool outside = ScenePass.OutsideView(box, ToClip(cam, Matrix4x4.Identity));
            // The culled column describes the perspective view only; the orthographic pass is held
            // just to the rule that nothing showing may be culled.
            if (!ortho) Assert.True(culled == outside, $"{name}: culled {outside}");
            Assert.False(outside && AnyPointShows(cam, box, Matrix4x4.Identity), $"{name} (ortho {ortho}) was culled but shows");
            GameObject.DestroyImmediate(cam.GameObject);
        }
    }

    [Fact]
    public void Turned_and_scaled_boxes_all_round_the_view_are_never_culled_while_they_show()
    {
        using var host = new HeadlessHost();
        host.Engine.Input.ScreenSize = new Vector2(720, 1280);
        var cam = MakeCamera(false);
        // The fixed seed repeats the same sequence of boxes, so a box number in a failure message
        // can be found again.
        var rng = new Random(7);
        int culled = 0, shown = 0;
        for (int n = 0; n < 400; n++)
        {
            var local = new Bounds(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle(), 0), new Vector3(1 + rng.NextSingle() * 3, 1 + rng.NextSingle(), 2 + rng.NextSingle() * 3));
            // Scale by 0.5 to 2.5, turn up to about a full circle around y, then move. Translation
            // comes last so that the box is not swung around the world origin.
            var model = Matrix4x4.CreateScale(0.5f + rng.NextSingle() * 2) * Matrix4x4.CreateRotationY(rng.NextSingle() * 6.3f) *
                Matrix4x4.CreateTranslation(rng.Next(-16, 16), rng.Next(-3, 8), rng.Next(-16, 26));
            bool outside = ScenePass.OutsideView(local, ToClip(cam, model));
            bool shows = AnyPointShows(cam, local, model);
            Assert.False(outside && shows, $"box {n} was culled but shows");
            if (outside) culled++;
            if (shows) shown++;
        }
        // Both kinds were really tried: the test is not passing because nothing is ever culled.
        Assert.True(culled > 50 && shown > 50, $"{culled} culled, {shown} shown");
    }
}
