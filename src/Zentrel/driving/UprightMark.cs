using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>Keeps a colour-blind mark square to the lot however its car or space is turned (after it moved this frame).</summary>
public sealed class UprightMark : Component
{
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
