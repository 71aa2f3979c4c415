using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Templates;

/// <summary>
/// The garage's parking-space display model ("ParkingSpaceModel"): a space-sized tile on a low kerb whose top face,
/// the child "Item", shows a skin texture across its whole face (<see cref="ParkingSpaceModel.Init"/>). Meshes are
/// built once for the process.
/// </summary>
public static class ParkingSpaceDisplay
{
    /// <summary>Footprint of a parking space (plan units), as the spaces of the content.</summary>
    public const float Width = 1.5f, Length = 2.5f;

    const float BaseHeight = 0.08f, Rim = 0.07f;

    static readonly Lazy<(Mesh Base, Mesh Item, Material BaseMaterial, Material ItemMaterial)> shared = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Builds the display model into <paramref name="go"/> (the template's recipe).</summary>
    public static void Build(GameObject go)
    {
        var s = shared.Value;
        var baseGo = new GameObject("Base", go.Transform);
        baseGo.AddComponent<MeshFilter>().SharedMesh = s.Base;
        baseGo.AddComponent<MeshRenderer>().SharedMaterial = s.BaseMaterial;

        var itemGo = new GameObject("Item", go.Transform);
        itemGo.AddComponent<MeshFilter>().SharedMesh = s.Item;
        var item = itemGo.AddComponent<MeshRenderer>();
        item.SharedMaterial = s.ItemMaterial;
        item.CastShadows = false;

        var model = go.AddComponent<ParkingSpaceModel>();
        model.itemSpriteRenderer = item;
        model.TextureChanged += ShowTexture;
    }

    // The skin goes onto this model's own copy of the item material, so other display models keep theirs.
    static void ShowTexture(ParkingSpaceModel model)
    {
        var r = model.itemSpriteRenderer;
        if (r == null || model.MainTexture == null) return;
        var tex = ArtLibrary.GetTexture(model.MainTexture);
        if (tex == null) return;
        var m = r.Material!;
        m.MainTexture = tex;
        m.Color = Color.White;
    }

    static (Mesh, Mesh, Material, Material) Make()
    {
        var b = new MeshBuilder();
        b.BeveledBox(new Vector3(0, BaseHeight * 0.5f, 0), new Vector3(Width, BaseHeight, Length), 0.03f, Palette.Kerb);
        var baseMesh = b.ToMesh("ParkingSpaceModel_Base");

        float hx = Width * 0.5f - Rim, hz = Length * 0.5f - Rim, y = BaseHeight + 0.004f;
        var item = new MeshBuilder()
            .Quad(new Vector3(-hx, y, -hz), new Vector3(hx, y, -hz), new Vector3(hx, y, hz), new Vector3(-hx, y, hz), Color.White, Vector3.UnitY)
            .ToMesh("ParkingSpaceModel_Item");
        // The whole skin across the face: u along x, v along z.
        var v = item.VertexSpan;
        var uv = new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++) uv[i] = new Vector2((v[i].X + hx) / (2 * hx), (v[i].Z + hz) / (2 * hz));
        item.SetUVs(0, uv);

        var baseMat = new Material("ParkingSpaceModel_Base");
        var itemMat = new Material("ParkingSpaceModel_Item") { Color = Palette.Lighter(Palette.Red, 0.5f) };
        return (baseMesh, item, baseMat, itemMat);
    }
}
