using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>Keeps a colour-blind mark on a car's roof square to the lot however the car turns (after it moved this frame).</summary>
public sealed class UprightMark : Component
{
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
