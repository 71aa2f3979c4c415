using System.Numerics;
using Zentrel.Engine;
using Camera = Zentrel.Engine.Camera;
using Color = Zentrel.Engine.Color;
using Material = Zentrel.Engine.Material;

namespace Zentrel.Templates;

/// <summary>
/// The contact sheet of the vehicle models (<c>--gallery side|top</c>): every catalogue car in garage order, then the
/// vans, the shovel and the parking-space display model, each on its own tile of a 6 × 7 grid, labelled with its id,
/// name and triangle count. Cars take the four group colours in turn, as they would in play, and show their own
/// idle effects. "side" looks at each model from the front three-quarters; "top" from straight above, as in a level.
/// With <c>--frames N --screenshot FILE</c> the sheet is written to a PNG.
/// </summary>
public static class VehicleGallery
{
    public const string SceneName = "Gallery";
    public const int Columns = 6, Rows = 7;

    /// <summary>Window size of the sheet: 240 pixels a tile.</summary>
    public const int Width = Columns * 240, Height = Rows * 240;

    /// <summary>Side of a tile in world units.</summary>
    public const float TileWorldSize = Step;

    const float Step = 3f;

    /// <summary>Registers the vehicle templates and loads the gallery scene.</summary>
    public static void Build(GameEngine engine, bool topDown)
    {
        if (!engine.Templates.Contains(VehicleTemplates.Car.Template)) VehicleTemplates.Register(engine.Templates);
        var database = LevelDatabase.Load(engine.Assets);
        var labels = new LabelPass();
        engine.RenderPasses.Add(labels);
        engine.Scenes.Register(SceneName, _ => Populate(engine, database, topDown, labels));
        engine.Scenes.Load(SceneName);
    }

    static void Populate(GameEngine engine, LevelDatabase database, bool topDown, LabelPass labels)
    {
        float pitch = topDown ? 90f : 40f;
        // Rows are spaced so that every tile comes out square on the screen.
        float zStep = topDown ? Step : Step / MathF.Sin(pitch * Mathx.Deg2Rad);
        var center = new Vector3(0, 0, 0);
        var camGo = new GameObject("Gallery Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        // A little room beyond the tiles so the bottom row's labels show whole.
        cam.OrthographicSize = Rows * Step * 0.5f + 0.35f;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = 200f;
        var dir = new Vector3(0, MathF.Sin(pitch * Mathx.Deg2Rad), -MathF.Cos(pitch * Mathx.Deg2Rad));
        camGo.Transform.Position = center + dir * 60f + new Vector3(0, 0.4f, 0);
        camGo.Transform.LookAt(center + new Vector3(0, 0.4f, 0), topDown ? Vector3.UnitZ : Vector3.UnitY);
        labels.Camera = cam;

        StudioLights.Add();

        var entries = new List<(string Template, string Label)>();
        for (int i = 0; i < database.PlayerCarCount; i++)
        {
            var car = database.GetPlayerCarFromIndex(i);
            entries.Add((car.CarModel, $"{car.Id} {car.CarModel.Replace("CarModel_", "")}"));
        }
        entries.Add((database.VanPrefab, "Van1/2 " + database.VanPrefab));
        entries.Add((database.Van3Prefab, "Van3 " + database.Van3Prefab));
        entries.Add((database.ShovelPrefab, "Shovel"));
        foreach (var m in database.ParkingSpaceModels) entries.Add((m, "space model"));

        var ground = new MeshBuilder();
        ground.Box(new Vector3(0, -0.3f, 0), new Vector3(Columns * Step + 2, 0.4f, Rows * zStep + 2), Palette.Grass);
        for (int i = 0; i < Columns * Rows; i++)
        {
            var c = CellCenter(i, zStep);
            ground.BeveledBox(c + new Vector3(0, -0.05f, 0), new Vector3(Step - 0.25f, 0.1f, zStep - 0.25f), 0.05f, Palette.Asphalt);
        }
        var groundGo = new GameObject("Ground");
        groundGo.AddComponent<MeshFilter>().SharedMesh = ground.ToMesh("GalleryGround");
        var gr = groundGo.AddComponent<MeshRenderer>();
        gr.SharedMaterial = new Material("GalleryGround");
        gr.CastShadows = false;

        var counts = new List<int>();
        for (int i = 0; i < entries.Count && i < Columns * Rows; i++)
        {
            var (template, label) = entries[i];
            var cellCenter = CellCenter(i, zStep);
            string text = label;
            var go = engine.Templates.Get(template)?.Instantiate();
            if (go == null) text += " (missing)";
            else
            {
                go.Transform.Position = cellCenter;
                go.Transform.EulerAngles = new Vector3(0, topDown ? 0 : 215, 0);
                FitToTile(go, cam, cellCenter, zStep);
                int tris = Triangles(go);
                text += $" {tris}";
                if (go.GetComponent<CarInfo>() != null) counts.Add(tris);
                if (i < database.PlayerCarCount && database.LineColors.Length >= 4) Tint(go, database.LineColors[i % 4]);
                var info = go.GetComponent<CarInfo>();
                info?.IdleParticle?.Play();
            }
            labels.Add(text, cellCenter + new Vector3(0, 0, -zStep * 0.5f + 0.15f));
        }
        if (counts.Count > 0)
        {
            counts.Sort();
            long sum = 0;
            foreach (var c in counts) sum += c;
            Log.Info($"Gallery: {counts.Count} vehicle models, triangles min {counts[0]}, median {counts[counts.Count / 2]}, mean {sum / counts.Count}, max {counts[^1]}");
        }
    }

    static Vector3 CellCenter(int index, float zStep)
    {
        int col = index % Columns, row = index / Columns;
        return new Vector3((col - (Columns - 1) * 0.5f) * Step, 0, ((Rows - 1) * 0.5f - row) * zStep);
    }

    // The long vans and the tall ones would reach into the next tiles at the cars' scale: a model whose outline on the
    // screen leaves its tile is shown smaller, about the point it stands on, until it fits with a small margin.
    static void FitToTile(GameObject go, Camera cam, Vector3 cell, float zStep)
    {
        bool any = false;
        var bounds = default(Bounds);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            var b = r.Bounds;
            if (!any) bounds = b;
            else
            {
                bounds.Encapsulate(b.Min);
                bounds.Encapsulate(b.Max);
            }
            any = true;
        }
        if (!any) return;
        var origin = cam.WorldToScreenPoint(cell);
        var low = cam.WorldToScreenPoint(cell + new Vector3(-Step * 0.5f, 0, -zStep * 0.5f)) - origin;
        var high = cam.WorldToScreenPoint(cell + new Vector3(Step * 0.5f, 0, zStep * 0.5f)) - origin;
        const float margin = 0.92f;
        float left = MathF.Min(low.X, high.X) * margin, right = MathF.Max(low.X, high.X) * margin;
        float bottom = MathF.Min(low.Y, high.Y) * margin, top = MathF.Max(low.Y, high.Y) * margin;
        float scale = 1f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = cam.WorldToScreenPoint(corner) - origin;
            if (p.X < left) scale = MathF.Min(scale, left / p.X);
            if (p.X > right) scale = MathF.Min(scale, right / p.X);
            if (p.Y < bottom) scale = MathF.Min(scale, bottom / p.Y);
            if (p.Y > top) scale = MathF.Min(scale, top / p.Y);
        }
        if (scale < 1f) go.Transform.LocalScale *= scale;
    }

    static int Triangles(GameObject go)
    {
        int n = 0;
        foreach (var f in go.GetComponentsInChildren<MeshFilter>(true))
        {
            var m = f.SharedMesh;
            if (m == null) continue;
            for (int s = 0; s < m.SubMeshCount; s++) n += m.GetIndexSpan(s).Length / 3;
        }
        return n;
    }

    // As the game does it: each renderer's own "maincolor" material takes the group colour.
    static void Tint(GameObject go, Color color)
    {
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mats = r.Materials;
            for (int m = 0; m < mats.Length; m++)
                if (mats[m].Name.Contains("maincolor", StringComparison.Ordinal)) mats[m].Color = color;
        }
    }

    /// <summary>Draws each tile's label at its projected place (window only).</summary>
    sealed class LabelPass : IRenderPass
    {
        readonly List<(string Text, Vector3 At)> items = new();
        public Camera? Camera;

        static readonly Color LabelBox = new(1f, 1f, 1f, 210f / 255f), LabelInk = new(43f / 255f, 52f / 255f, 69f / 255f, 1f);

        public int Order => 150;

        public void Add(string text, Vector3 at) => items.Add((text, at));

        public void Draw(GameEngine engine)
        {
            if (Camera == null) return;
            float h = Camera.PixelHeight;
            foreach (var (text, at) in items)
            {
                var p = Camera.WorldToScreenPoint(at);
                int size = 18;
                int w = ScreenText.Measure(text, size);
                int x = (int)p.X - w / 2, y = (int)(h - p.Y) - size - 2;
                ScreenText.DrawBoxed(text, x, y, size, LabelBox, LabelInk);
            }
        }
    }
}
