using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The board's extra rewards at start-up: the reward item and coin rain objects in the game scene (the level start
/// places the reward item). Main thread.
/// </summary>
public static class RewardBoot
{
    /// <summary>Seconds of one flight of the coin rain (every path takes the same time).</summary>
    public const float FlightSeconds = 4f;

    /// <summary>Height of the coin rain's flight above the lot (world units).</summary>
    public const float FlightHeight = 3f;

    /// <summary>Adds the reward item and the coin rain to the game scene being built.</summary>
    public static void BuildScene()
    {
        BuildRewardItem();
        BuildCoinDistributer();
    }

    static void BuildRewardItem()
    {
        var go = new GameObject(nameof(RewardItemManager)) { Layer = GameLayers.Obstacle };
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 0.5f, 0);
        // The middle of a space: a car is on the reward once it is well inside.
        box.Size = new Vector3(0.8f, 1f, 1.2f);
        var glowGo = new GameObject("Glow", go.Transform);
        glowGo.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var glow = glowGo.AddComponent<ParticleSystem>();
        glow.Loop = true;
        glow.Duration = 1f;
        glow.PlayOnAwake = false;
        glow.Shape = ParticleShape.Sphere;
        glow.Radius = 0.8f;
        glow.RateOverTime = 7f;
        glow.StartLifetime = new ParticleRange(0.8f, 1.3f);
        glow.StartSpeed = new ParticleRange(0.2f, 0.6f);
        glow.StartSize = new ParticleRange(0.18f, 0.32f);
        glow.StartColor = Palette.Gold;
        glow.StartColor2 = Palette.Cream;
        glow.GravityModifier = -0.15f;
        glow.SizeOverLifetime = new[] { 0.4f, 1f, 0f };
        glow.ColorOverLifetime = new[] { Color.White, Color.White, new Color(1, 1, 1, 0) };
        glow.Sprite = ParticleSprite.Star;
        glow.Blend = ParticleBlend.Additive;
        glow.SimulationSpace = ParticleSpace.World;
        go.AddComponent<RewardItemManager>();
    }

    /// <summary>Paths on a unit lot: x and z from −0.5 to 0.5 of the map, starting and ending off the board.</summary>
    public static readonly Vector3[][] FlightPlans =
    {
        // A serpentine over five rows, from the top edge down.
        Plan((-0.7f, -0.4f), (0.4f, -0.4f), (0.4f, -0.2f), (-0.4f, -0.2f), (-0.4f, 0f), (0.4f, 0f), (0.4f, 0.2f), (-0.4f, 0.2f), (-0.4f, 0.4f), (0.7f, 0.4f)),
        // Two loops of a figure eight.
        Plan((-0.7f, 0f), (-0.3f, -0.35f), (0f, -0.1f), (0.3f, -0.35f), (0.4f, 0f), (0.3f, 0.35f), (0f, 0.1f), (-0.3f, 0.35f), (-0.4f, 0f), (-0.1f, -0.4f), (0.2f, 0.4f), (0.7f, 0f)),
        // A zig-zag down the lot.
        Plan((-0.4f, -0.7f), (0.4f, -0.3f), (-0.4f, -0.1f), (0.4f, 0.1f), (-0.4f, 0.3f), (0.4f, 0.45f), (0f, 0.7f)),
    };

    static Vector3[] Plan(params (float X, float Z)[] points)
    {
        var result = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) result[i] = new Vector3(points[i].X, FlightHeight, points[i].Z);
        return result;
    }

    static void BuildCoinDistributer()
    {
        var go = new GameObject(nameof(CoinDistributerController));
        foreach (var plan in FlightPlans)
        {
            var path = go.AddComponent<TweenAnimation>();
            path.Waypoints = plan;
            path.Duration = FlightSeconds;
            path.Ease = Ease.Linear;
            path.PathFromCurrent = false;
            path.AutoPlay = false;
            // Built when a flight starts, once the path is laid over the map.
            path.Kind = TweenAnimationKind.Path;
        }
        // A big spinning coin leaving a golden trail.
        var coin = BoardTemplates.Solid(go, "Coin", "RainCoin", () =>
        {
            var b = new MeshBuilder();
            b.At(Vector3.Zero, new Vector3(90, 0, 0));
            b.Cylinder(new Vector3(0, -0.08f, 0), 0.5f, 0.16f, 18, Palette.GoldDark, Palette.Gold);
            b.Cylinder(new Vector3(0, -0.1f, 0), 0.34f, 0.2f, 18, Palette.Gold);
            b.ResetTransform();
            return b;
        });
        coin.Transform.TweenLocalRotateBy(new Vector3(0, 360, 0), 0.8f).SetEase(Ease.Linear).SetLoops(-1).SetAutoKill(false);
        var trailGo = new GameObject("Trail", go.Transform);
        ParticlePresets.FingerTrail(trailGo.AddComponent<ParticleSystem>(), Palette.Gold);
        go.AddComponent<CoinDistributerController>();
    }
}
