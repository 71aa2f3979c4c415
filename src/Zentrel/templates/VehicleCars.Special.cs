/*
 * Supplies a special-car step that leaves the given design list unchanged.
 */
using System.Numerics;
using Zentrel.Engine;
using static Zentrel.Templates.VehicleKit;

namespace Zentrel.Templates;

internal static partial class VehicleDesigns
{
    static void AddSpecial(List<VehicleDesign> list)
    {
    }
}
