using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Sets the drawing and driving up at start-up: the start-point template, the layer rules, and the playing field that
/// takes the touches. Main thread.
/// </summary>
public static class DrivingBoot
{
    /// <summary>Registers the template and the layer rules. Run before the game scene loads.</summary>
    public static void Install(GameEngine engine)
    {
        StartPointController.ForgetAll();
        StartPointController.RegisterTemplate(engine);
        // Markers are touched, never driven into.
        Physics.IgnoreLayerCollision(StartPointController.Layer, GameLayers.Movable);
    }

    /// <summary>Adds the playing field (the touch handler under every page) to the game scene being built.</summary>
    public static void BuildScene() => UITouchHandler.CreateField();
}
