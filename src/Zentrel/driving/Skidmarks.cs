using System.Numerics;
using System.Runtime.InteropServices;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>One accepted mark of a ribbon: lifted centre, left and right edge, and the unit direction from the previous mark.</summary>
public struct markSection
{
    public Vector3 pos;
    public Vector3 posl;
    public Vector3 posr;
    public Vector3 direction;
}

/// <summary>
/// A flat ground ribbon of constant width (a drawn path, a reference route, a van's route): each accepted mark adds
/// one quad that starts on the previous quad's end edge. Marks are collected by <see cref="AddSkidMark"/> and shown
/// by <see cref="UpdateMesh"/>, which appends only the new quads. The lists are pre-sized and only grow, so a reused ribbon allocates nothing.
/// Lives on a scene object with a <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/>. Main thread only.
/// </summary>
public sealed class Skidmarks : Singleton<Skidmarks>
{
    const int InitialCapacity = 512;
    const float SamePointSquared = 1e-10f;

    /// <summary>Most marks the ribbon accepts (later ones are ignored until <see cref="ResetMesh"/>).</summary>
    public int maxMarks = 1024;

    /// <summary>Ribbon width, world units.</summary>
    public float markWidth = 0.7f;

    /// <summary>Every mark is lifted by this distance along the normal passed with it, world units.</summary>
    public float groundOffset = 0.02f;

    /// <summary>A mark whose squared distance to the previous one is below this value is ignored.</summary>
    public float minDistance = 0.01f;

    MeshFilter? meshFilter;
    MeshRenderer? meshRenderer;
    Mesh mesh = null!;
    int numMarks;
    readonly List<Vector3> vertices = new(InitialCapacity);
    readonly List<Vector2> uvs = new(InitialCapacity);
    readonly List<int> triangles = new(InitialCapacity);
    readonly List<Vector3> normals = new(InitialCapacity);
    markSection lastMark;
    int shownQuads; // quads already handed to the mesh

    // Colour-blind marks along the ribbon: its group's shape every MarkSpacing of length, in a mesh of their own on a
    // child object, collected as the ribbon grows and shown while the preference is on.
    MarkShape markShape;
    GameObject? markObject;
    Mesh? markMesh;
    readonly List<Vector3> markVertices = new();
    readonly List<Vector2> markUvs = new();
    readonly List<int> markTriangles = new();
    int shownMarkVertices, shownMarkIndices;
    float toNextMark = MarkSpacing * 0.5f;

    /// <summary>Ribbon length between two colour-blind marks, world units.</summary>
    public const float MarkSpacing = 1.6f;

    /// <summary>Half the width of a colour-blind mark on a ribbon (the ribbon is <see cref="markWidth"/> wide).</summary>
    public const float MarkRadius = 0.3f;

    /// <summary>Marks accepted since the last reset, the first one included.</summary>
    public int MarkCount => numMarks;

    /// <summary>The ribbon's mesh (named "Mesh").</summary>
    public Mesh Mesh => mesh;

    /// <summary>The renderer showing the ribbon.</summary>
    public MeshRenderer? Renderer => meshRenderer;

    /// <summary>The shape repeated along the ribbon for colour-blind players (None: no marks).</summary>
    public MarkShape MarkShape => markShape;

    /// <summary>The colour-blind marks' object (null until a shape was given).</summary>
    public GameObject? MarkObject => markObject;

    protected override void Awake()
    {
        meshFilter = GetComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>();
        mesh = new Mesh("Mesh");
        if (meshFilter != null) meshFilter.SharedMesh = mesh;
    }

    /// <summary>Sets the ribbon's shared material (its colour and texture).</summary>
    public void SetMaterial(Material? material)
    {
        if (meshRenderer == null || meshRenderer.SharedMaterial == material) return;
        if (material == null)
        {
            meshRenderer.SharedMaterial = null;
            return;
        }
        // The ribbon's own one-material array, changed in place: setting the renderer's material would make it a new
        // array at every level start, the ribbons going to other cars.
        ownMaterials[0] = material;
        meshRenderer.SharedMaterials = ownMaterials;
    }

    readonly Material[] ownMaterials = new Material[1];

    /// <summary>
    /// Repeats <paramref name="shape"/> along the ribbon from now on (its car group's shape; None for vans and
    /// shovels), shown while the colour-blind preference is on. Give it right after <see cref="ResetMesh"/>.
    /// </summary>
    public void SetMarkShape(MarkShape shape)
    {
        if (shape != markShape) ClearMarks();
        markShape = shape;
        if (shape != MarkShape.None && markObject == null)
        {
            markObject = new GameObject(ColorBlindMarks.MarkName, Transform);
            markMesh = new Mesh("ColorBlindMarks");
            markObject.AddComponent<MeshFilter>().SharedMesh = markMesh;
            var r = markObject.AddComponent<MeshRenderer>();
            r.SharedMaterial = ColorBlindMarks.RibbonMaterial;
            r.CastShadows = false;
        }
        RefreshMarks();
    }

    /// <summary>Shows or hides the colour-blind marks as the preference says.</summary>
    public void RefreshMarks() => markObject?.SetActive(markShape != MarkShape.None && ColorBlindMarks.Enabled);

    void ClearMarks()
    {
        markVertices.Clear();
        markUvs.Clear();
        markTriangles.Clear();
        markMesh?.Clear();
        shownMarkVertices = shownMarkIndices = 0;
        toNextMark = MarkSpacing * 0.5f;
    }

    // One mark centred on p: the dark rim, then the white shape inside it a little higher (texture column 0 and 1).
    void AddMark(Vector3 p)
    {
        var outline = ColorBlindMarks.RibbonOutline(markShape);
        if (markVertices.Count + 2 * outline.Length > Mesh.MaxVertices) return;
        for (int layer = 0; layer < 2; layer++)
        {
            int b = markVertices.Count;
            float scale = layer == 0 ? 1f : ColorBlindMarks.InnerScale, lift = layer == 0 ? 0.006f : 0.012f;
            var uv = new Vector2(layer == 0 ? 0.25f : 0.75f, 0.5f);
            for (int i = 0; i < outline.Length; i++)
            {
                markVertices.Add(new Vector3(p.X + outline[i].X * scale, p.Y + lift, p.Z + outline[i].Y * scale));
                markUvs.Add(uv);
            }
            for (int i = 1; i + 1 < outline.Length; i++)
            {
                markTriangles.Add(b);
                markTriangles.Add(b + i + 1);
                markTriangles.Add(b + i);
            }
        }
    }

    /// <summary>Empties the ribbon, keeping the storage.</summary>
    public void ResetMesh()
    {
        ClearMarks();
        numMarks = 0;
        lastMark = default;
        mesh.Clear();
        vertices.Clear();
        uvs.Clear();
        triangles.Clear();
        normals.Clear();
        shownQuads = 0;
    }

    /// <summary>
    /// Appends a mark at <paramref name="pos"/> lifted along <paramref name="normal"/> (world up in this game); the mesh
    /// is not touched until <see cref="UpdateMesh"/>. A mark at the origin, past <see cref="maxMarks"/>, or too close
    /// to the previous one is dropped silently.
    /// </summary>
    public void AddSkidMark(Vector3 pos, Vector3 normal)
    {
        if (pos.LengthSquared() < SamePointSquared) return;
        if (numMarks > maxMarks - 1) return;
        if (numMarks > 0 && (pos - lastMark.pos).LengthSquared() < minDistance) return;

        var q = pos + normal * groundOffset;
        if (numMarks == 0)
        {
            lastMark = new markSection { pos = q };
            numMarks = 1;
            return;
        }

        var dir = Vector3.Normalize(q - lastMark.pos);
        // Left-handed world: cross(+z, +y) points to −x, the driver's left.
        var side = Vector3.Normalize(Vector3.Cross(dir, normal)) * (markWidth * 0.5f);
        if (numMarks == 1)
        {
            lastMark.posl = lastMark.pos + side;
            lastMark.posr = lastMark.pos - side;
            lastMark.direction = Vector3.Zero;
        }
        var l = q + side;
        var r = q - side;
        if (markShape != MarkShape.None)
        {
            float length = Vector3.Distance(lastMark.pos, q);
            while (toNextMark <= length)
            {
                AddMark(lastMark.pos + dir * toNextMark);
                toNextMark += MarkSpacing;
            }
            toNextMark -= length;
        }

        vertices.Add(lastMark.posl);
        vertices.Add(lastMark.posr);
        vertices.Add(l);
        vertices.Add(r);
        uvs.Add(new Vector2(lastMark.posl.X, lastMark.posl.Z));
        uvs.Add(new Vector2(lastMark.posr.X, lastMark.posr.Z));
        uvs.Add(new Vector2(l.X, l.Z));
        uvs.Add(new Vector2(r.X, r.Z));
        int b = 4 * (numMarks - 1);
        triangles.Add(b);
        triangles.Add(b + 2);
        triangles.Add(b + 1);
        triangles.Add(b + 2);
        triangles.Add(b + 3);
        triangles.Add(b + 1);
        // What recomputing the mesh's normals would give: each corner the mean of the faces that use it (the quad's
        // corners are its own, so no other quad counts).
        var n1 = Mesh.FaceNormalUnnormalised(lastMark.posl, l, lastMark.posr);
        var n2 = Mesh.FaceNormalUnnormalised(l, r, lastMark.posr);
        normals.Add(UnitOrUp(n1));
        normals.Add(UnitOrUp(n1 + n2));
        normals.Add(UnitOrUp(n1 + n2));
        normals.Add(UnitOrUp(n2));

        lastMark = new markSection { pos = q, posl = l, posr = r, direction = dir };
        numMarks++;
    }

    /// <summary>
    /// Shows the quads collected since the last call: they are appended to the mesh, with their texture coordinates and
    /// normals, and only they go to the GPU, so a finger point costs the same however long the path already is.
    /// </summary>
    public void UpdateMesh()
    {
        if (markMesh != null && markVertices.Count > shownMarkVertices)
        {
            markMesh.Append(CollectionsMarshal.AsSpan(markVertices)[shownMarkVertices..], default,
                CollectionsMarshal.AsSpan(markUvs)[shownMarkVertices..], CollectionsMarshal.AsSpan(markTriangles)[shownMarkIndices..]);
            shownMarkVertices = markVertices.Count;
            shownMarkIndices = markTriangles.Count;
        }
        int quads = vertices.Count / 4;
        if (quads == shownQuads) return;
        int v0 = shownQuads * 4, i0 = shownQuads * 6;
        mesh.Append(CollectionsMarshal.AsSpan(vertices)[v0..], CollectionsMarshal.AsSpan(normals)[v0..],
            CollectionsMarshal.AsSpan(uvs)[v0..], CollectionsMarshal.AsSpan(triangles)[i0..]);
        shownQuads = quads;
    }

    static Vector3 UnitOrUp(Vector3 n)
    {
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }
}
