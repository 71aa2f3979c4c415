using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>Low-poly models of the demo, built with <see cref="MeshBuilder"/> in the game's palette.</summary>
public static class DemoModels
{
    /// <summary>
    /// A small rounded car, 1.7 wide and 3 long, facing +z. Sub-mesh 0 is the body (white, for a "maincolor"
    /// material the game tints), sub-mesh 1 the glass, wheels and lights in their own colours.
    /// </summary>
    public static MeshBuilder Car()
    {
        var b = new MeshBuilder();
        b.SubMesh = 0;
        b.BeveledBox(new Vector3(0, 0.55f, 0), new Vector3(1.7f, 0.6f, 3.0f), 0.22f, Color.White);
        b.BeveledBox(new Vector3(0, 1.05f, -0.2f), new Vector3(1.4f, 0.5f, 1.6f), 0.2f, Color.White);
        b.SubMesh = 1;
        b.BeveledBox(new Vector3(0, 1.06f, 0.42f), new Vector3(1.2f, 0.36f, 0.4f), 0.08f, Palette.Glass);
        b.BeveledBox(new Vector3(0, 1.06f, -0.85f), new Vector3(1.2f, 0.34f, 0.36f), 0.08f, Palette.Glass);
        b.BeveledBox(new Vector3(0, 1.08f, -0.2f), new Vector3(1.46f, 0.32f, 1.1f), 0.08f, Palette.Glass);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                b.At(new Vector3(sx * 0.78f, 0.34f, sz * 0.95f), new Vector3(0, 0, 90));
                b.Cylinder(new Vector3(0, -0.14f, 0), 0.34f, 0.28f, 10, Palette.Tyre, Palette.Silver);
            }
        b.ResetTransform();
        b.BeveledBox(new Vector3(-0.55f, 0.62f, 1.5f), new Vector3(0.34f, 0.16f, 0.06f), 0.03f, Palette.Cream);
        b.BeveledBox(new Vector3(0.55f, 0.62f, 1.5f), new Vector3(0.34f, 0.16f, 0.06f), 0.03f, Palette.Cream);
        b.BeveledBox(new Vector3(-0.55f, 0.62f, -1.5f), new Vector3(0.3f, 0.14f, 0.06f), 0.03f, Palette.Red);
        b.BeveledBox(new Vector3(0.55f, 0.62f, -1.5f), new Vector3(0.3f, 0.14f, 0.06f), 0.03f, Palette.Red);
        return b;
    }

    /// <summary>A traffic cone on a square foot.</summary>
    public static MeshBuilder TrafficCone()
    {
        var b = new MeshBuilder();
        b.BeveledBox(new Vector3(0, 0.05f, 0), new Vector3(0.7f, 0.1f, 0.7f), 0.04f, Palette.Orange);
        b.Frustum(new Vector3(0, 0.1f, 0), 0.28f, 0.2f, 0.25f, 8, Palette.Orange);
        b.Frustum(new Vector3(0, 0.35f, 0), 0.2f, 0.15f, 0.15f, 8, Palette.White);
        b.Frustum(new Vector3(0, 0.5f, 0), 0.15f, 0.0f, 0.45f, 8, Palette.Orange);
        return b;
    }

    /// <summary>A retractable bollard: a striped post on a metal ring.</summary>
    public static MeshBuilder Bollard()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.32f, 0.08f, 10, Palette.Metal);
        b.Cylinder(new Vector3(0, 0.08f, 0), 0.18f, 0.35f, 10, Palette.Yellow);
        b.Cylinder(new Vector3(0, 0.43f, 0), 0.18f, 0.14f, 10, Palette.Ink);
        b.Cylinder(new Vector3(0, 0.57f, 0), 0.18f, 0.3f, 10, Palette.Yellow);
        b.Frustum(new Vector3(0, 0.87f, 0), 0.18f, 0.1f, 0.08f, 10, Palette.Yellow);
        return b;
    }

    /// <summary>A round tree: a trunk and two stacked faceted crowns.</summary>
    public static MeshBuilder Tree()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.16f, 0.8f, 6, Palette.Wood);
        b.Sphere(new Vector3(0, 1.35f, 0), 0.8f, 8, 5, Palette.GrassDark);
        b.Sphere(new Vector3(0.15f, 1.95f, -0.1f), 0.52f, 7, 4, Palette.Grass);
        return b;
    }

    /// <summary>A gold coin standing on its edge, with a raised rim.</summary>
    public static MeshBuilder Coin()
    {
        var b = new MeshBuilder();
        b.At(Vector3.Zero, new Vector3(90, 0, 0));
        b.Cylinder(new Vector3(0, -0.07f, 0), 0.45f, 0.14f, 14, Palette.GoldDark, Palette.Gold);
        b.Cylinder(new Vector3(0, -0.09f, 0), 0.3f, 0.18f, 14, Palette.Gold);
        b.ResetTransform();
        return b;
    }

    /// <summary>One material per sub-mesh of a model: a tintable "Body_maincolor" first, plain white after it.</summary>
    public static Material[] MaterialsFor(MeshBuilder shape, Color? mainColor)
    {
        var mesh = shape.ToMesh();
        var mats = new Material[mesh.SubMeshCount];
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material(i == 0 ? "Body_maincolor" : "Details");
        if (mats.Length > 1) mats[0].Color = mainColor ?? Palette.Red;
        else if (mainColor.HasValue) mats[0].Color = mainColor.Value;
        return mats;
    }
}

/// <summary>Particle settings of the demo's effects, in the looks the game will use.</summary>
public static class DemoEffects
{
    /// <summary>Gold sparkles drifting up around a pick-up.</summary>
    public static void Sparkle(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.6f;
        ps.RateOverTime = 9;
        ps.StartLifetime = new ParticleRange(0.6f, 1.1f);
        ps.StartSpeed = new ParticleRange(0.2f, 0.6f);
        ps.StartSize = new ParticleRange(0.25f, 0.45f);
        ps.StartColor = Palette.Gold;
        ps.StartColor2 = Palette.Cream;
        ps.ColorOverLifetime = new[] { new Color(1, 1, 1, 0), Color.White, new Color(1, 1, 1, 0) };
        ps.SizeOverLifetime = new[] { 0.4f, 1f, 0.2f };
        ps.Sprite = ParticleSprite.Star;
        ps.Blend = ParticleBlend.Additive;
        ps.UseUnscaledTime = true;
    }
}
