using System.Numerics;

namespace Zentrel;

/// <summary>An axis-aligned rectangle on the plan (x right, y down), by centre and half extents.</summary>
public readonly record struct PlanRect(Vector2 Centre, Vector2 Half)
{
    public float MinX => Centre.X - Half.X;
    public float MaxX => Centre.X + Half.X;
    public float MinY => Centre.Y - Half.Y;
    public float MaxY => Centre.Y + Half.Y;

    public static PlanRect FromCorner(float x, float y, float w, float h) => new(new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2));

    public bool Contains(Vector2 p) => p.X > MinX && p.X < MaxX && p.Y > MinY && p.Y < MaxY;

    /// <summary>Distance from <paramref name="p"/> to the rectangle (0 inside).</summary>
    public float Distance(Vector2 p)
    {
        float dx = MathF.Max(0f, MathF.Abs(p.X - Centre.X) - Half.X);
        float dy = MathF.Max(0f, MathF.Abs(p.Y - Centre.Y) - Half.Y);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public PlanRect Inflate(float by) => new(Centre, Half + new Vector2(by, by));
}

/// <summary>What a placed obstacle is to a vehicle that drives past it.</summary>
public enum PlanSolidKind
{
    /// <summary>Walls: every vehicle crashes into them.</summary>
    Wall,

    /// <summary>Boxes: cars crash into them, a shovel pushes through.</summary>
    Box,
}

/// <summary>A vehicle of a board: its kind, where it stands, and the space it drives to.</summary>
public sealed class PlanVehicle
{
    public int Index { get; init; }
    public ElementType Type { get; init; }
    public ElementGroup Group { get; init; }

    /// <summary>Centre of the footprint at the start.</summary>
    public Vector2 Start { get; init; }

    /// <summary>Footprint width and length.</summary>
    public Vector2 Size { get; init; }

    /// <summary>Heading at the start, whole degrees clockwise from plan up.</summary>
    public int Angle { get; init; }

    /// <summary>Centre of its parking space (the end of every path that parks), if it has one.</summary>
    public Vector2? Space { get; init; }

    /// <summary>The space's footprint (the snap area), if it has one.</summary>
    public PlanRect? SpaceRect { get; init; }

    /// <summary>A player draws this vehicle's path (cars and shovels; vans drive their own route).</summary>
    public bool Drawn => Type != ElementType.Van;
}

/// <summary>One group of bollards: they lie flat until a vehicle has passed their zones, then rise and stay up.</summary>
public sealed class PlanBollardGroup
{
    public ElementGroup Group { get; init; }
    public List<PlanRect> Posts { get; } = new();
    public List<PlanRect> Zones { get; } = new();
}

/// <summary>
/// A level seen from above, as the route planner needs it: the lot's size, the solid obstacles, the areas where no
/// path can be drawn (the map's flower beds) and the beds placed as objects, the bollard groups and the vehicles with
/// their spaces. Built from a resolved level, so it knows exactly what the game will spawn.
/// </summary>
public sealed class PlanBoard
{
    public const float BollardPost = 0.4f;
    public const float BollardZone = 1.1f;

    public Vector2 Size { get; init; }
    public List<(PlanRect Rect, PlanSolidKind Kind)> Solids { get; } = new();

    /// <summary>Areas where the map refuses drawing.</summary>
    public List<PlanRect> DrawMasks { get; } = new();

    /// <summary>Flower beds placed as objects: no rule stops a path over them, but a route keeps off them.</summary>
    public List<PlanRect> Beds { get; } = new();

    public List<PlanBollardGroup> Bollards { get; } = new();
    public List<PlanVehicle> Vehicles { get; } = new();

    /// <summary>Coins, keys and the chest: plan centres.</summary>
    public List<Vector2> Pickups { get; } = new();

    /// <summary>Centre of the footprint <paramref name="size"/> placed with its top-left corner at <paramref name="corner"/> and turned by <paramref name="angle"/>.</summary>
    public static Vector2 CentreOf(Vector2 corner, Vector2 size, int angle, Vector2 mapSize)
    {
        var w = MapController.GetItemRealPosition(corner, size, angle, mapSize);
        return new Vector2(w.X + mapSize.X * 0.5f, mapSize.Y * 0.5f - w.Z);
    }

    /// <summary>The top-left corner to write for a footprint whose centre should lie at <paramref name="centre"/>.</summary>
    public static Vector2 CornerOf(Vector2 centre, Vector2 size, int angle, Vector2 mapSize)
    {
        // The rule is a translation: the centre of a footprint placed at corner 0 gives the offset.
        var zero = CentreOf(Vector2.Zero, size, angle, mapSize);
        return centre - zero;
    }

    /// <summary>The rectangle a footprint covers once turned by a multiple of 90 degrees.</summary>
    public static PlanRect FootprintOf(Vector2 centre, Vector2 size, int angle)
    {
        bool turned = ((angle % 180) + 180) % 180 == 90;
        var half = turned ? new Vector2(size.Y, size.X) * 0.5f : size * 0.5f;
        return new PlanRect(centre, half);
    }

    /// <summary>The board of <paramref name="level"/>, with the drawing masks of its map's template.</summary>
    public static PlanBoard Of(Level level)
    {
        var size = level.Map.Size;
        var board = new PlanBoard { Size = size };
        foreach (var recipe in BoardTemplates.Maps)
        {
            if (recipe.Name != level.Map.MapPrefab) continue;
            foreach (var m in recipe.Masks) board.DrawMasks.Add(PlanRect.FromCorner(m.X, m.Y, m.Z, m.W));
        }
        var spaces = new List<(ElementGroup Group, PlanRect Rect)>();
        for (int i = 0; i < level.ObstaclesCount; i++)
        {
            var o = level.GetObstacle(i);
            var kind = o.Obstacle;
            if (kind == null) continue;
            var centre = CentreOf(o.Position, kind.Size, o.Angle, size);
            var rect = FootprintOf(centre, kind.Size, o.Angle);
            switch (kind.ElementType)
            {
                case ElementType.ParkingSpace: spaces.Add((kind.ElementGroup, rect)); break;
                case ElementType.Wall: board.Solids.Add((rect, PlanSolidKind.Wall)); break;
                case ElementType.Box: board.Solids.Add((rect, PlanSolidKind.Box)); break;
                case ElementType.MapMask: board.Beds.Add(rect); break;
                case ElementType.Coin:
                case ElementType.Key:
                    board.Pickups.Add(centre);
                    break;
                case ElementType.Bollard:
                    var group = board.Bollards.Find(g => g.Group == kind.ElementGroup);
                    if (group == null)
                    {
                        group = new PlanBollardGroup { Group = kind.ElementGroup };
                        board.Bollards.Add(group);
                    }
                    group.Posts.Add(new PlanRect(centre, new Vector2(BollardPost / 2)));
                    group.Zones.Add(new PlanRect(centre, new Vector2(BollardZone / 2)));
                    break;
            }
        }
        for (int i = 0; i < level.MovableObjectsCount; i++)
        {
            var m = level.GetMovableObject(i);
            var kind = m.MovableObject;
            var centre = CentreOf(m.Position, kind.Size, m.Angle, size);
            // The spawner links a vehicle to the last space of its group.
            PlanRect? space = null;
            foreach (var s in spaces)
                if (s.Group == kind.ElementGroup) space = s.Rect;
            board.Vehicles.Add(new PlanVehicle
            {
                Index = i,
                Type = kind.ElementType,
                Group = kind.ElementGroup,
                Start = centre,
                Size = kind.Size,
                Angle = m.Angle,
                Space = space?.Centre,
                SpaceRect = space,
            });
        }
        return board;
    }
}
