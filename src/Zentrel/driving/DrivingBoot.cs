using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Sets the drawing and driving up at start-up: the start-point template, the level flow's vehicle and start-point
/// steps, the vehicles' feedback (camera shake, crash effect, crash analytics), the layer rules, and the playing
/// field that takes the touches. A step already set (a test's stand-in) is kept. Main thread.
/// </summary>
public static class DrivingBoot
{
    /// <summary>Registers the template and the level-flow steps. Run before the game scene loads.</summary>
    public static void Install(GameEngine engine)
    {
        StartPointController.ForgetAll();
        StartPointController.RegisterTemplate(engine);
        LevelFlowHooks.SpawnedVehicles ??= static () => LevelObjectsSpawner.MovableControllers;
        LevelFlowHooks.UpdateStartPoints ??= StartPointController.UpdateStates;
        DrivingFeedback.ShakeScreen ??= static () => CameraController.Instance?.ShakeScreen();
        DrivingFeedback.PlayParticle ??= static (template, at) => ParticleController.Play(ParticleController.ParticleDefine?.carHitParticle ?? template, at);
        // Markers are touched, never driven into.
        Physics.IgnoreLayerCollision(StartPointController.Layer, GameLayers.Movable);
    }

    /// <summary>Adds the playing field (the touch handler under every page) to the game scene being built.</summary>
    public static void BuildScene() => UITouchHandler.CreateField();
}
