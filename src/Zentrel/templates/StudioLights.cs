using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>The one light set-up of the scenes that show models outside a level: the demo and the vehicle gallery.</summary>
public static class StudioLights
{
    /// <summary>A warm sun from the front left, casting shadows, and a cool fill from behind, without.</summary>
    public static (Light Sun, Light Fill) Add()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Color = Palette.Sun;
        sun.Intensity = 0.55f;
        sun.Transform.EulerAngles = new Vector3(58, 35, 0);
        var fill = new GameObject("Fill").AddComponent<Light>();
        fill.Color = Palette.FillLight;
        fill.Intensity = 0.15f;
        fill.Shadows = false;
        fill.Transform.EulerAngles = new Vector3(30, -150, 0);
        return (sun, fill);
    }
}
