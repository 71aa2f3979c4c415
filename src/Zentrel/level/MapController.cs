using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// On every map object: converts plan coordinates to world positions and answers whether a ray reaches the drawable
/// ground (the ground's mesh collider, not covered by one of the template's mask colliders). Main thread only.
/// </summary>
public sealed class MapController : Component
{
    /// <summary>The areas where drawing is not allowed (set by the map template).</summary>
    public Collider[] maskCollider = Array.Empty<Collider>();

    MeshCollider? mapCollider;

    sealed class MapSize
    {
        public Vector2 Size;
        public bool Known;
    }

    /// <summary>The ground collider, added on creation to the first mesh renderer's object under the map.</summary>
    public MeshCollider? MapCollider => mapCollider;

    /// <summary>
    /// The map size (plan units) the conversion uses: the size of the map last spawned, else the current level's map,
    /// else zero.
    /// </summary>
    public static Vector2 CurrentMapSize
    {
        get
        {
            var size = GameContext.Current.Get<MapSize>();
            if (size.Known) return size.Size;
            return GameController.CurrentLevel?.Map.Size ?? Vector2.Zero;
        }
        set
        {
            var size = GameContext.Current.Get<MapSize>();
            size.Size = value;
            size.Known = true;
        }
    }

    protected override void Awake()
    {
        var ground = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (ground != null)
        {
            ground.GameObject.Layer = GameLayers.Map;
            mapCollider = ground.GameObject.GetComponent<MeshCollider>() ?? ground.GameObject.AddComponent<MeshCollider>();
            var mesh = ground.Filter?.SharedMesh;
            if (mesh != null && mapCollider.Vertices.Count == 0)
            {
                var indices = new List<int>();
                for (int s = 0; s < mesh.SubMeshCount; s++) indices.AddRange(mesh.GetIndexSpan(s).ToArray());
                mapCollider.SetMesh(mesh.VertexSpan.ToArray(), indices);
            }
        }
        else Log.Error($"Map '{Name}' has no mesh renderer for its ground");
        for (int i = 0; i < maskCollider.Length; i++)
            if (maskCollider[i] != null) maskCollider[i].GameObject.Layer = GameLayers.MapMask;
    }

    /// <summary>Nothing to prepare: the map is ready once created.</summary>
    public void Init() { }

    /// <summary>Masks are part of the map template; placed mask objects need no registration.</summary>
    public static void RegisterMask(MapMaskController mask) { }

    /// <summary>
    /// World position of an object whose footprint <paramref name="objSize"/> (x: width, y: depth, plan units) has its
    /// top-left corner at plan point <paramref name="pos"/> before a turn of <paramref name="angle"/> degrees, on the
    /// current map (see <see cref="CurrentMapSize"/>).
    /// </summary>
    public static Vector3 GetItemRealPosition(Vector2 pos, Vector2 objSize, int angle) =>
        GetItemRealPosition(pos, objSize, angle, CurrentMapSize);

    /// <summary>
    /// The plan-to-world rule on a map of <paramref name="mapSize"/>: the footprint's centre offset (w/2, 0, −d/2) turned
    /// by <paramref name="angle"/> (clockwise seen from above), added to (x − W/2, 0, H/2 − y). The plan's top-left
    /// corner lies at world (−W/2, 0, H/2); plan y runs along world −z.
    /// </summary>
    public static Vector3 GetItemRealPosition(Vector2 pos, Vector2 objSize, int angle, Vector2 mapSize)
    {
        var offset = Vector3.Transform(new Vector3(objSize.X * 0.5f, 0f, objSize.Y * -0.5f), Mathx.Euler(0f, angle, 0f));
        return new Vector3(pos.X - mapSize.X * 0.5f + offset.X, offset.Y, mapSize.Y * 0.5f - pos.Y + offset.Z);
    }

    /// <summary>
    /// True when <paramref name="ray"/> meets the ground and no mask area first; <paramref name="hit"/> is the ground point.
    /// The reach is the distance to the map plus the diagonal of the ground's bounds.
    /// </summary>
    public bool IsRayHit(Ray ray, out RaycastHit hit)
    {
        hit = default;
        if (mapCollider == null) return false;
        float reach = Vector3.Distance(ray.Origin, Transform.Position) + mapCollider.Bounds.Size.Length();
        for (int i = 0; i < maskCollider.Length; i++)
        {
            var mask = maskCollider[i];
            if (mask != null && mask.Raycast(ray, out _, reach)) return false;
        }
        return mapCollider.Raycast(ray, out hit, reach);
    }
}
