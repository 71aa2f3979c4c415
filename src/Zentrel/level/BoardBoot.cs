using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Sets the board up at start-up: registers its templates and art, and adds the camera, lights, weather, effects and
/// ribbon manager to the game scene. Main thread.
/// </summary>
public static class BoardBoot
{
    /// <summary>Registers the templates. Run before the game scene loads.</summary>
    public static void Install(GameEngine engine)
    {
        BoardTemplates.Register(engine);
    }

    /// <summary>Zeroes the coin and key counters of the level start; the chest mark goes too, so a chest taken in
    /// an earlier level does not offer the surprise box again in a level without one.</summary>
    public static void ResetCounters()
    {
        CoinController.TotalCount = 0;
        CoinController.GettedCount = 0;
        KeyController.TotalCount = 0;
        KeyController.GettedCount = 0;
        KeyController.AddedToRecord = 0;
        ChestController.Getted = false;
    }

    /// <summary>Adds the board's scene services to the game scene being built.</summary>
    public static void BuildScene(GameEngine engine)
    {
        var camGo = new GameObject(nameof(CameraController)) { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 200f;
        camGo.AddComponent<CameraController>();

        var lights = new GameObject(nameof(LightController));
        var controller = lights.AddComponent<LightController>();
        controller.mainLight = MakeLight(lights, "Sun", Palette.Sun, 0.58f, new Vector3(58, 35, 0), true);
        controller.mainLight2 = MakeLight(lights, "Fill", Palette.FillLight, 0.16f, new Vector3(30, -150, 0), false);
        controller.garageLight = MakeLight(lights, "GarageKey", Palette.White, 0.7f, new Vector3(40, 150, 0), true);
        controller.garageLight2 = MakeLight(lights, "GarageRim", Palette.FillLight, 0.3f, new Vector3(20, -30, 0), false);
        controller.garageLight.SetActive(false);
        controller.garageLight2.SetActive(false);

        var weatherGo = new GameObject(nameof(WeatherController));
        var rain = new GameObject("Rain", weatherGo.Transform);
        ParticlePresets.Rain(rain.AddComponent<ParticleSystem>());
        var snow = new GameObject("Snow", weatherGo.Transform);
        ParticlePresets.Snow(snow.AddComponent<ParticleSystem>());
        var weather = new WeatherController { rain = rain, snow = snow };
        weatherGo.AddComponent(weather);

        var particles = new ParticleController
        {
            particleDefine = engine.Assets.Exists(ContentNames.ParticleDefine) ? engine.Assets.Load<ParticleDefine>(ContentNames.ParticleDefine) : null,
        };
        new GameObject(nameof(ParticleController)).AddComponent(particles);
        new GameObject(nameof(SkidmarksManager)).AddComponent<SkidmarksManager>();
    }

    static GameObject MakeLight(GameObject parent, string name, Color color, float intensity, Vector3 euler, bool shadows)
    {
        var go = new GameObject(name, parent.Transform);
        var light = go.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        light.Shadows = shadows;
        go.Transform.EulerAngles = euler;
        return go;
    }
}
