/*
 * Keeps three ground quads for the level editor and moves them about as the page asks. The
 * constructor builds them and leaves them hidden; the show methods pass a plan rectangle and the
 * map size to Put, which positions, scales and activates the quad. Hiding only deactivates a quad,
 * so it is reused. The marks are independent: the caller hides the footprint when it wants the
 * placeholder instead.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The editor's marks on the ground: the footprint of the piece being placed or moved (the green texture where it
/// may go, the red one where it may not), the placeholder cell under the cursor, and the placeholder frame round the
/// selected piece. Flat quads just above the lot, made once; moving them allocates nothing.
/// </summary>
public sealed class EditorGhosts
{
    /// <summary>
    /// Base height above the ground plane. The placeholder lies at 0.05, the selection at 0.055 and
    /// the footprint at 0.06, so overlapping marks do not share a plane.
    /// </summary>
    const float Lift = 0.05f;

    readonly GameObject footprint, placeholder, selection;
    readonly MeshRenderer footprintRenderer;
    readonly Material green, red;

    public EditorGhosts()
    {
        var db = GameController.LevelDatabase;
        green = MaterialOf(db.greenTexture ?? EditorArt.Green);
        red = MaterialOf(db.redTexture ?? EditorArt.Red);
        var place = MaterialOf(db.placeholderTexture ?? EditorArt.Placeholder);
        footprint = Quad("EditorFootprint", green);
        placeholder = Quad("EditorPlaceholder", place);
        selection = Quad("EditorSelection", place);
        footprintRenderer = footprint.GetComponent<MeshRenderer>()!;
        Hide();
    }

    /// <summary>Whether the footprint shows, and in green.</summary>
    public bool FootprintShown => footprint.ActiveSelf;
    /// <summary>
    /// Tells only which material was set last, so it keeps its answer while the footprint is hidden
    /// and is true before the first ShowFootprint.
    /// </summary>
    public bool FootprintFits => footprintRenderer.SharedMaterial == green;

    static Material MaterialOf(string texture) => new("Editor " + texture)
    {
        MainTexture = Templates.TextureLibrary.Get(texture),
        Lit = false,
        RenderMode = RenderMode.Transparent,
        RenderQueueOffset = 20,
    };

    /// <summary>
    /// One unit square in the XZ plane, shared by the three marks; its side of 1 lets Put use a
    /// rectangle's full size directly as the scale.
    /// </summary>
    static readonly Lazy<Mesh> quad = new(() =>
    {
        var m = new Mesh("EditorQuad")
        {
            Vertices = new[] { new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, -0.5f) },
            UV = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        m.RecalculateNormals();
        return m;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    static GameObject Quad(string name, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = quad.Value;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    static void Put(GameObject go, PlanRect r, Vector2 mapSize, float lift)
    {
        // Plan points count from a corner with Y running towards negative Z, while the world is
        // centred on the lot. On a 12 by 18 map, plan (3, 4) becomes X 3 - 6 = -3 and Z 9 - 4 = 5.
        go.Transform.Position = new Vector3(r.Centre.X - mapSize.X * 0.5f, lift, mapSize.Y * 0.5f - r.Centre.Y);
        go.Transform.LocalScale = new Vector3(r.Half.X * 2, 1, r.Half.Y * 2);
        if (!go.ActiveSelf) go.SetActive(true);
    }

    public void ShowFootprint(PlanRect r, bool fits, Vector2 mapSize)
    {
        var material = fits ? green : red;
        if (footprintRenderer.SharedMaterial != material) footprintRenderer.SharedMaterial = material;
        Put(footprint, r, mapSize, Lift + 0.01f);
    }

    public void ShowPlaceholder(PlanRect r, Vector2 mapSize) => Put(placeholder, r, mapSize, Lift);

    public void ShowSelection(PlanRect? r, Vector2 mapSize)
    {
        // A null rectangle, passed when no piece is selected, hides the frame.
        if (r is { } rect) Put(selection, rect.Inflate(0.08f), mapSize, Lift + 0.005f);
        else selection.SetActive(false);
    }

    public void HideFootprint()
    {
        if (footprint.ActiveSelf) footprint.SetActive(false);
    }

    public void HidePlaceholder()
    {
        if (placeholder.ActiveSelf) placeholder.SetActive(false);
    }

    public void Hide()
    {
        footprint.SetActive(false);
        placeholder.SetActive(false);
        selection.SetActive(false);
    }
}
