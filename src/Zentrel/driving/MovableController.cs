using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The component on every vehicle of a level (player car, van, shovel): turns a finger drag into the vehicle's path,
/// drives it along that path with the others, crashes it on contact and parks it in its space. The root object also
/// carries the vehicle's rigid body. Main thread only.
/// </summary>
public sealed partial class MovableController : Component, ILevelVehicle
{
    MovableObjectData movableObjectData;
    MovableState currentState = MovableState.Start;
    readonly List<Vector3> defaultNodes = new();
    List<Vector3> brushNodes = new();

    /// <summary>The vehicle's placement record: kind, plan position, angle, reference route.</summary>
    public MovableObjectData MovableObjectData { get => movableObjectData; set => movableObjectData = value; }

    /// <summary>The vehicle's phase.</summary>
    public MovableState CurrentState
    {
        get => currentState;
        set => SetState(value);
    }

    /// <summary>Length of the reference route's control polygon, world units.</summary>
    public float DefaultLength { get; set; }

    /// <summary>Length of the drawn path, world units (sum of the straight steps between its nodes).</summary>
    public float BrushLength { get; set; }

    /// <summary>The reference route, densely sampled (world points).</summary>
    public List<Vector3> DefaultNodes => defaultNodes;

    /// <summary>The drawn path, the path the vehicle drives: node 0 is the start position, the rest lie at height 0.</summary>
    public List<Vector3> BrushNodes { get => brushNodes; set => brushNodes = value; }

    MovableState ILevelVehicle.State => currentState;

    MovableObject? ILevelVehicle.Kind => movableObjectData.MovableObject;

    /// <summary>The movable kind's role (player car, van, shovel).</summary>
    public ElementType ElementType => movableObjectData.MovableObject?.ElementType ?? ElementType.PlayerCar;

    /// <summary>Sets the vehicle up from its placement record (the spawner calls it after linking the vehicle to its space).</summary>
    public void Init(MovableObjectData data)
    {
        movableObjectData = data;
        InitCore(data);
    }

    partial void InitCore(MovableObjectData data);

    partial void SetStateCore(MovableState value);

    void SetState(MovableState value)
    {
        currentState = value;
        SetStateCore(value);
    }
}
