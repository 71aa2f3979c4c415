using System.Numerics;

namespace Zentrel.Engine;

/// <summary>Something the scene pass draws; joins the render world while enabled and active.</summary>
public abstract class Renderer : Component
{
    RenderWorld? world;
    Material[] sharedMaterials = Array.Empty<Material>();
    bool instanced;

    /// <summary>The first material (shared with whoever else uses it).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value == null) { sharedMaterials = Array.Empty<Material>(); return; }
            // A fresh array: the old one may be shared with other renderers.
            var next = sharedMaterials.Length == 0 ? new Material[1] : (Material[])sharedMaterials.Clone();
            next[0] = value;
            sharedMaterials = next;
        }
    }

    /// <summary>One material per sub-mesh (shared); the last one serves any further sub-meshes.</summary>
    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set => sharedMaterials = value ?? Array.Empty<Material>();
    }

    /// <summary>This renderer's own copy of the first material (made on first use; changing it affects this renderer alone).</summary>
    public Material? Material
    {
        get
        {
            MakeOwnMaterials();
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            instanced = value != null;
        }
    }

    /// <summary>This renderer's own copies of its materials (made on first use).</summary>
    public Material[] Materials
    {
        get
        {
            MakeOwnMaterials();
            return sharedMaterials;
        }
        set
        {
            SharedMaterials = value;
            instanced = true;
        }
    }

    /// <summary>Lays a soft blob shadow on the ground under the object (flat objects never cast one).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Casts its blob shadow but leaves its mesh undrawn: the mesh is drawn as part of a merged one (see
    /// <see cref="MeshCombiner"/>).
    /// </summary>
    public bool ShadowOnly { get; set; }

    /// <summary>Footprint of the blob shadow (world x, z); null: the renderer's bounds.</summary>
    public Vector2? ShadowSize { get; set; }

    /// <summary>Box around what is drawn, in world space.</summary>
    public abstract Bounds Bounds { get; }

    void MakeOwnMaterials()
    {
        if (instanced) return;
        instanced = true;
        var own = new Material[sharedMaterials.Length];
        for (int i = 0; i < own.Length; i++) own[i] = new Material(sharedMaterials[i]);
        sharedMaterials = own;
    }

    // Place in the render world's list while enabled, else -1 (kept by the world).
    internal int Slot = -1;

    // What the kept picture of the scene last drew of this renderer (see SceneDamage): the picture's epoch (0: none),
    // the transform, mesh and look it was drawn with, and the screen rectangle it took (its blob shadow included).
    internal int KeptEpoch;
    internal int KeptTransformVersion;
    internal Matrix4x4 KeptMatrix;
    internal Mesh? KeptMesh;
    internal int KeptMeshVersion;
    internal ulong KeptLook;
    internal UI.PixelRect KeptRect;

    protected internal override void OnEnable()
    {
        world ??= RenderWorld.For(GameObject.Engine);
        if (Slot < 0) world.AddRenderer(this);
    }

    protected internal override void OnDisable() => world?.RemoveRenderer(this);
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same scene object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (shared: changing it changes every filter that holds it).</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The same mesh as <see cref="SharedMesh"/>; made empty on first use when there is none.</summary>
    public Mesh Mesh
    {
        get => SharedMesh ??= new Mesh();
        set => SharedMesh = value;
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its scene object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    /// <summary>
    /// Drawn together with the other renderers that have it and show the same one-part mesh with the same opaque
    /// material: one draw for all of them, their vertices moved into place on the CPU each frame (see
    /// <see cref="DynamicBatch"/>). For many small moving copies of one mesh; a large mesh is cheaper drawn alone.
    /// </summary>
    public bool DynamicBatching { get; set; }

    /// <summary>The filter on the same scene object (looked up when needed).</summary>
    public MeshFilter? Filter => filter != null && !filter.IsDestroyed ? filter : filter = GetComponent<MeshFilter>();

    public override Bounds Bounds
    {
        get
        {
            var mesh = Filter?.SharedMesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            return mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}

/// <summary>A directional light shining along its scene object's +z; switch it with <see cref="Component.Enabled"/> or the object.</summary>
public sealed class Light : Component
{
    RenderWorld? world;

    /// <summary>Most lights that shade the scene at once (further ones are ignored).</summary>
    public const int MaxLights = 4;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, ≥ 0.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, world space (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Blob shadows slide away from the first shadow light.</summary>
    public bool Shadows { get; set; } = true;

    protected internal override void OnEnable()
    {
        world = RenderWorld.For(GameObject.Engine);
        RenderWorld.AddUnique(world.Lights, this);
    }

    protected internal override void OnDisable() => world?.Lights.Remove(this);
}
