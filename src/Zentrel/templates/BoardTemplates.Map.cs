using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

public static partial class BoardTemplates
{
    /// <summary>A map template: its name, its size (plan units) and its drawing-mask areas (plan rectangles x, y, width, depth).</summary>
    public readonly record struct MapRecipe(string Name, float Width, float Height, Vector4[] Masks);

    /// <summary>Every map template the board builds (content names them in maps/*.json).</summary>
    public static readonly MapRecipe[] Maps =
    {
        new("MapLot10x16", 10, 16, Array.Empty<Vector4>()),
        new("MapLot12x18", 12, 18, Array.Empty<Vector4>()),
        new("MapLot12x20", 12, 20, Array.Empty<Vector4>()),
        new("MapLot14x22", 14, 22, Array.Empty<Vector4>()),
        // A flower bed across the middle with a gap on the right: paths have to go round it.
        new("MapLot10x16Bed", 10, 16, new[] { new Vector4(0, 7, 6.5f, 2) }),
        // Two beds from either side, a slalom.
        new("MapLot12x18Beds", 12, 18, new[] { new Vector4(0, 6, 7.5f, 1.6f), new Vector4(4.5f, 11, 7.5f, 1.6f) }),
    };

    static void RegisterMaps(TemplateStore t)
    {
        foreach (var recipe in Maps)
        {
            var r = recipe;
            t.Register(r.Name, go => BuildMap(go, r));
        }
    }

    static void BuildMap(GameObject go, MapRecipe r)
    {
        float w = r.Width, h = r.Height;
        // The ground comes first: the map's ground collider is made from the first mesh renderer under the map.
        Solid(go, "Ground", "MapGround" + w + "x" + h, () => new MeshBuilder()
            .Box(new Vector3(0, -0.1f, 0), new Vector3(w, 0.2f, h), Palette.Asphalt), shadows: false);
        Solid(go, "Markings", "MapMarkings" + w + "x" + h, () => MapMarkings(w, h), shadows: false);

        var map = go.AddComponent<MapController>();
        var masks = new Collider[r.Masks.Length];
        for (int i = 0; i < r.Masks.Length; i++)
        {
            var m = r.Masks[i];
            var centre = MapController.GetItemRealPosition(new Vector2(m.X, m.Y), new Vector2(m.Z, m.W), 0, new Vector2(w, h));
            var maskGo = new GameObject("Mask" + i, go.Transform);
            maskGo.Transform.LocalPosition = centre;
            var box = maskGo.AddComponent<BoxCollider>();
            // A trigger: it blocks drawing (rays test it directly) without throwing a car that brushes its edge.
            box.IsTrigger = true;
            box.Center = new Vector3(0, 0.3f, 0);
            box.Size = new Vector3(m.Z, 0.6f, m.W);
            masks[i] = box;
            float mw = m.Z, md = m.W;
            Solid(maskGo, "Bed", "FlowerBed" + mw + "x" + md, () => FlowerBed(mw, md), shadows: false);
        }
        map.maskCollider = masks;
    }

    static MeshBuilder MapMarkings(float w, float h)
    {
        var b = new MeshBuilder();
        const float y = 0.004f, line = 0.1f;
        // A painted edge line just inside the lot, and a raised kerb just outside it.
        b.Box(new Vector3(0, y, h * 0.5f - 0.25f), new Vector3(w - 0.5f, 0.008f, line), Palette.LineWhite);
        b.Box(new Vector3(0, y, -h * 0.5f + 0.25f), new Vector3(w - 0.5f, 0.008f, line), Palette.LineWhite);
        b.Box(new Vector3(w * 0.5f - 0.25f, y, 0), new Vector3(line, 0.008f, h - 0.5f), Palette.LineWhite);
        b.Box(new Vector3(-w * 0.5f + 0.25f, y, 0), new Vector3(line, 0.008f, h - 0.5f), Palette.LineWhite);
        const float kerb = 0.35f;
        b.BeveledBox(new Vector3(0, 0.06f, h * 0.5f + kerb * 0.5f), new Vector3(w + kerb * 2, 0.32f, kerb), 0.05f, Palette.Kerb);
        b.BeveledBox(new Vector3(0, 0.06f, -h * 0.5f - kerb * 0.5f), new Vector3(w + kerb * 2, 0.32f, kerb), 0.05f, Palette.Kerb);
        b.BeveledBox(new Vector3(w * 0.5f + kerb * 0.5f, 0.06f, 0), new Vector3(kerb, 0.32f, h), 0.05f, Palette.Kerb);
        b.BeveledBox(new Vector3(-w * 0.5f - kerb * 0.5f, 0.06f, 0), new Vector3(kerb, 0.32f, h), 0.05f, Palette.Kerb);
        // Lighter patches of resurfaced asphalt give the lot some life without busying the picture.
        var rng = new Random((int)(w * 31 + h));
        for (int i = 0; i < (int)(w * h / 14); i++)
        {
            float px = (float)(rng.NextDouble() - 0.5) * (w - 2), pz = (float)(rng.NextDouble() - 0.5) * (h - 2);
            float sx = 0.6f + (float)rng.NextDouble() * 1.4f, sz = 0.4f + (float)rng.NextDouble() * 1.2f;
            b.Box(new Vector3(px, 0.001f, pz), new Vector3(sx, 0.002f, sz), Palette.Lighter(Palette.Asphalt, 0.07f));
        }
        // Dashed arrows down the middle, the lot's driving lane.
        for (float z = -h * 0.5f + 1.5f; z < h * 0.5f - 1.2f; z += 2.2f)
            b.Box(new Vector3(0, y, z), new Vector3(0.12f, 0.008f, 0.9f), Palette.Lighter(Palette.Asphalt, 0.3f));
        return b;
    }

    static MeshBuilder FlowerBed(float w, float d)
    {
        var b = new MeshBuilder();
        b.BeveledBox(new Vector3(0, 0.1f, 0), new Vector3(w, 0.2f, d), 0.06f, Palette.Kerb);
        b.BeveledBox(new Vector3(0, 0.14f, 0), new Vector3(w - 0.3f, 0.2f, d - 0.3f), 0.04f, Palette.GrassDark, Palette.Grass);
        var rng = new Random((int)(w * 17 + d * 5));
        Color[] petals = { Palette.Pink, Palette.Yellow, Palette.Red, Palette.Purple, Palette.White };
        int bushes = Math.Max(2, (int)(w * d / 2.2f));
        for (int i = 0; i < bushes; i++)
        {
            float px = (float)(rng.NextDouble() - 0.5) * (w - 0.8f), pz = (float)(rng.NextDouble() - 0.5) * (d - 0.8f);
            if (i % 3 == 0) b.Sphere(new Vector3(px, 0.42f, pz), 0.3f, 7, 4, Palette.GrassDark);
            else b.Sphere(new Vector3(px, 0.32f, pz), 0.12f, 6, 3, petals[rng.Next(petals.Length)]);
        }
        return b;
    }
}
