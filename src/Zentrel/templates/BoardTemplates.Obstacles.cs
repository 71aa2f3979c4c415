/*
 * Supplies the build callbacks for the things standing on a board: walls, boxes, bollards, coins,
 * keys, the chest and the flower-bed mask. RegisterObstacles hands the callbacks to the template
 * store, and each one fills the GameObject it is given with a layer, a controller, a collider and
 * a model. Models go through Solid, which looks the mesh up by key and runs the mesh recipe only
 * on a miss, so a key must change whenever the shape or colour does. Bollards, coins and keys also
 * share one animator controller per kind; its clips find their target by child name ("Post" or
 * "Model"), so those names must agree with the builders.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

public static partial class BoardTemplates
{
    /// <summary>Wall templates by name and footprint (plan units).</summary>
    public static readonly (string Name, float Width, float Depth)[] Walls =
    {
        ("Wall", 1, 1), ("Wall2", 2, 1), ("Wall3", 3, 1), ("WallLong", 4, 1), ("Wall6", 6, 1),
    };

    /// <summary>The car groups that have bollards, with their colours.</summary>
    static readonly (ElementGroup Group, Color Color)[] BollardGroups =
    {
        (ElementGroup.Red, Palette.Red), (ElementGroup.Yellow, Palette.Yellow), (ElementGroup.Blue, Palette.Blue), (ElementGroup.Green, Palette.Green),
    };

    /// <summary>
    /// Each is filled on first use by the method of the same name and then reused. The controller
    /// holds just states and clips, while every object gets its own Animator.
    /// </summary>
    static AnimatorController? coinAnimator, bollardAnimator, keyAnimator;

    /// <summary>
    /// Stores callbacks only; no mesh or controller is made until a callback runs. A new row in
    /// Walls or BollardGroups becomes a new template without a change here.
    /// </summary>
    static void RegisterObstacles(TemplateStore t)
    {
        foreach (var (name, w, d) in Walls)
        {
            float ww = w, dd = d;
            t.Register(name, go => BuildWall(go, ww, dd));
        }
        t.Register("Box", BuildBox);
        foreach (var (group, color) in BollardGroups)
        {
            var g = group; var c = color;
            // The name ends in the enum member's own text, such as "Red", so renaming a member of
            // ElementGroup also renames its template.
            t.Register(TemplateNames.BollardPrefix + g, go => BuildBollard(go, c));
        }
        // BuildCoin has an optional parameter, so it needs a lambda, where BuildBox can be passed
        // directly.
        t.Register("Coin", go => BuildCoin(go));
        t.Register("ExtraCoin", go => BuildCoin(go, light: true));
        t.Register("Key", BuildKey);
        t.Register("ChestModel", BuildChest);
        t.Register("MapMask", BuildMapMask);
    }

    /// <summary>
    /// Width runs along X and depth along Z, with the origin at floor level in the middle of the
    /// footprint.
    /// </summary>
    static void BuildWall(GameObject go, float w, float d)
    {
        go.Layer = GameLayers.Obstacle;
        go.AddComponent<ObstacleController>();
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.45f, 0);
        // The 0.05 taken off leaves 0.025 free on each side, so walls on neighbouring cells do not
        // touch. Wall2 gets 1.95 by 0.95.
        box.Size = new Vector3(w - 0.05f, 0.9f, d - 0.05f);
        // The size is part of the key ("Wall2x1"), otherwise every wall would show the mesh of
        // whichever size was built first.
        Solid(go, "Model", "Wall" + w + "x" + d, () =>
        {
            var b = new MeshBuilder();
            b.BeveledBox(new Vector3(0, 0.4f, 0), new Vector3(w - 0.05f, 0.8f, d - 0.05f), 0.1f, Palette.Wall, Palette.WallTop);
            // A hazard band of orange and white blocks along the long side.
            bool alongX = w >= d;
            float len = alongX ? w : d;
            // About one block per half unit, and at least two so both colours appear. Length 1
            // gives 2 blocks, length 3 gives 6.
            int blocks = Math.Max(2, (int)MathF.Round(len / 0.5f));
            // The band stops 0.1 short of each end. For length 1 the step is 0.8 / 2 = 0.4, which
            // puts the block centres at -0.2 and 0.2.
            float step = (len - 0.2f) / blocks;
            for (int i = 0; i < blocks; i++)
            {
                float o = -len * 0.5f + 0.1f + step * (i + 0.5f);
                var c = i % 2 == 0 ? Palette.Orange : Palette.White;
                // The blocks go right through the wall and are 0.06 thicker than its body, so they
                // stand out 0.03 on both long faces instead of lying level with them.
                var size = alongX ? new Vector3(step, 0.16f, d + 0.01f) : new Vector3(w + 0.01f, 0.16f, step);
                b.Box(alongX ? new Vector3(o, 0.55f, 0) : new Vector3(0, 0.55f, o), size, c);
            }
            return b;
        });
    }

    static void BuildBox(GameObject go)
    {
        go.Layer = GameLayers.Box;
        go.AddComponent<BoxController>();
        var rb = go.AddComponent<Rigidbody>();
        // Heavy enough that the jump impulse of 5000 throws it about ten units a second upwards.
        rb.Mass = 500f;
        rb.AngularDrag = 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.42f, 0);
        box.Size = new Vector3(0.84f, 0.84f, 0.84f);
        Solid(go, "Model", "Crate", () =>
        {
            var b = new MeshBuilder();
            b.BeveledBox(new Vector3(0, 0.42f, 0), new Vector3(0.84f, 0.84f, 0.84f), 0.05f, Palette.Wood);
            var dark = Palette.Darker(Palette.Wood, 0.25f);
            // Planks and a cross brace on every side.
            for (int s = 0; s < 4; s++)
            {
                // Turning the builder by 0, 90, 180 and 270 degrees lets one set of front-face
                // coordinates serve for the rails of all four sides. The rails reach z 0.435, just
                // proud of the crate's face at 0.42.
                b.At(Vector3.Zero, new Vector3(0, s * 90, 0));
                b.Box(new Vector3(0, 0.8f, 0.425f), new Vector3(0.84f, 0.08f, 0.02f), dark);
                b.Box(new Vector3(0, 0.04f, 0.425f), new Vector3(0.84f, 0.08f, 0.02f), dark);
                b.At(new Vector3(0, 0.42f, 0.43f), new Vector3(0, s * 90, 45));
                b.Box(Vector3.Zero, new Vector3(1.0f, 0.08f, 0.02f), dark);
            }
            // The builder keeps its last transform, so without this the top panel would be tilted
            // and shifted like the last brace.
            b.ResetTransform();
            b.Box(new Vector3(0, 0.845f, 0), new Vector3(0.7f, 0.01f, 0.7f), Palette.Lighter(Palette.Wood, 0.2f));
            return b;
        });
    }

    static AnimatorController BollardAnimator()
    {
        if (bollardAnimator != null) return bollardAnimator;
        var c = new AnimatorController("Bollard");
        // The heights are those of the "Post" child. The post's tip is 0.93 above its own origin,
        // so at -0.82 about 0.11 shows, at -0.7 about 0.23, and at 0 the whole post.
        c.AddState(BollardController.StayState, AnimationPresets.Hold("Stay", "Post", -0.82f));
        c.AddState(BollardController.DetectState, AnimationPresets.Rise("Detect", "Post", -0.82f, -0.7f, 0.15f));
        c.AddState(BollardController.UpState, AnimationPresets.Rise("Up", "Post", -0.82f, 0f, 0.25f));
        return bollardAnimator = c;
    }

    static void BuildBollard(GameObject go, Color color)
    {
        go.Layer = GameLayers.Bollard;
        go.AddComponent<BollardController>();
        // The bollard's own collider comes first (the component finds the first collider); the detection zone is a child.
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.45f, 0);
        box.Size = new Vector3(0.4f, 0.9f, 0.4f);
        // A newly built bollard starts as a trigger, matching its lowered post.
        box.IsTrigger = true;
        Solid(go, "Ring", "BollardRing", () => new MeshBuilder()
            .Cylinder(new Vector3(0, 0, 0), 0.3f, 0.03f, 10, Palette.Metal, Palette.Silver)
            .Cylinder(new Vector3(0, 0.03f, 0), 0.2f, 0.005f, 10, Palette.Ink), shadows: false);
        // The colour is baked into the mesh, so it must be in the key; with a common key all
        // groups would get the first colour built.
        string key = color.ToHex();
        var post = Solid(go, "Post", "BollardPost" + key, () =>
        {
            var b = new MeshBuilder();
            b.Cylinder(new Vector3(0, 0, 0), 0.17f, 0.3f, 10, color);
            b.Cylinder(new Vector3(0, 0.3f, 0), 0.17f, 0.14f, 10, Palette.White);
            b.Cylinder(new Vector3(0, 0.44f, 0), 0.17f, 0.3f, 10, color);
            b.Frustum(new Vector3(0, 0.74f, 0), 0.17f, 0.1f, 0.1f, 10, Palette.White);
            b.Sphere(new Vector3(0, 0.86f, 0), 0.07f, 6, 3, Palette.Lighter(color, 0.5f));
            return b;
        });
        // Same height as the Stay clip, so the post is already lowered before the animator first
        // moves it.
        post.Transform.LocalPosition = new Vector3(0, -0.82f, 0);
        var animator = go.AddComponent<Animator>();
        animator.Controller = BollardAnimator();
        go.GetComponent<BollardController>()!.animator = animator;

        var zone = new GameObject("Detect", go.Transform);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 0.5f, 0);
        trigger.Size = new Vector3(BollardController.ZoneSize, 1f, BollardController.ZoneSize);
        zone.AddComponent<BollardCollision>();
    }

    static AnimatorController CoinAnimator()
    {
        if (coinAnimator != null) return coinAnimator;
        var c = new AnimatorController("Coin");
        c.AddBool(CoinController.CollectParameter);
        var idle = c.AddState("Idle", AnimationPresets.SpinAndBob("Idle", "Model", 2.2f, 0.12f, 0.55f));
        var collect = c.AddState("Collect", AnimationPresets.FlyUpAndShrink("Collect", "Model", 1.4f, 0.45f, 0.55f));
        // The two transitions test the same flag, so clearing it brings a collected coin back to
        // Idle.
        idle.AddTransition(collect).WhenTrue(CoinController.CollectParameter);
        collect.AddTransition(idle).WhenFalse(CoinController.CollectParameter);
        return coinAnimator = c;
    }

    /// <summary>A coin; the light one (the coin rain's, dozens at a time) has fewer faces and no shadow.</summary>
    static void BuildCoin(GameObject go, bool light = false)
    {
        go.Layer = GameLayers.Obstacle;
        var coin = go.AddComponent<CoinController>();
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 0.5f, 0);
        box.Size = new Vector3(0.6f, 1f, 0.6f);
        // The light coin needs its own key because its mesh differs: 10 sides instead of 14 and no
        // raised centre.
        var model = Solid(go, "Model", light ? "CoinLight" : "Coin", () =>
        {
            var b = new MeshBuilder();
            // Cylinders are built along Y; the quarter turn about X stands the coin on its edge.
            b.At(Vector3.Zero, new Vector3(90, 0, 0));
            b.Cylinder(new Vector3(0, -0.05f, 0), 0.3f, 0.1f, light ? 10 : 14, Palette.GoldDark, Palette.Gold);
            // Thicker than the coin by 0.015 on each face, so the centre shows as a raised disc on
            // both sides.
            if (!light) b.Cylinder(new Vector3(0, -0.065f, 0), 0.2f, 0.13f, 14, Palette.Gold);
            b.ResetTransform();
            return b;
        }, shadows: !light);
        // Equal to the last height given to both clips in CoinAnimator; change them together or
        // the coin jumps when the animation starts.
        model.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        // A lot's coins, and the coin rain's dozens more, are each a small spinning copy of one mesh: one draw for all.
        model.DynamicBatching = true;
        var animator = go.AddComponent<Animator>();
        animator.Controller = CoinAnimator();
        coin.animator = animator;
        // The burst hangs on the root, not on "Model", so the shrinking of the Collect clip does
        // not affect it.
        coin.collectParticle = Burst(go, "Sparkle", Palette.Gold, Palette.Cream, ParticleSprite.Star, 14, 0.55f);
    }

    static AnimatorController KeyAnimator()
    {
        if (keyAnimator != null) return keyAnimator;
        var c = new AnimatorController("Key");
        c.AddState("Idle", AnimationPresets.SpinAndBob("Idle", "Model", 3f, 0.1f, 0.5f));
        return keyAnimator = c;
    }

    static void BuildKey(GameObject go)
    {
        go.Layer = GameLayers.Obstacle;
        var key = go.AddComponent<KeyController>();
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 0.5f, 0);
        box.Size = new Vector3(0.6f, 1f, 0.6f);
        // The clip moves this holder, and the mesh sits in a child of it, so the child's own 0.05
        // offset survives the animation.
        var holder = new GameObject("Model", go.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var model = Solid(holder, "Key", "Key", () =>
        {
            var b = new MeshBuilder();
            b.At(Vector3.Zero, new Vector3(90, 0, 0));
            b.Cylinder(new Vector3(0, -0.04f, 0.18f), 0.16f, 0.08f, 10, Palette.GoldDark, Palette.Gold);
            // The hole is painted, not cut: a cream disc 0.01 proud of the ring on each face.
            b.Cylinder(new Vector3(0, -0.05f, 0.18f), 0.07f, 0.1f, 8, Palette.Cream);
            b.ResetTransform();
            b.Box(new Vector3(0, -0.1f, 0), new Vector3(0.07f, 0.36f, 0.07f), Palette.Gold);
            b.Box(new Vector3(0.07f, -0.22f, 0), new Vector3(0.1f, 0.05f, 0.06f), Palette.Gold);
            b.Box(new Vector3(0.07f, -0.3f, 0), new Vector3(0.12f, 0.05f, 0.06f), Palette.Gold);
            return b;
        });
        model.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        key.keyModel = holder.Transform;
        var animator = go.AddComponent<Animator>();
        animator.Controller = KeyAnimator();
        key.collectParticle = Burst(go, "Sparkle", Palette.Yellow, Palette.White, ParticleSprite.Star, 16, 0.5f);
    }

    static void BuildChest(GameObject go)
    {
        go.Layer = GameLayers.Obstacle;
        var chest = go.AddComponent<ChestController>();
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 0.5f, 0);
        box.Size = new Vector3(1f, 1f, 1f);
        // The controller is given this holder, so moving or scaling it leaves the trigger and the
        // burst on the root alone.
        var holder = new GameObject("Chest", go.Transform);
        Solid(holder, "Model", "Chest", () =>
        {
            var b = new MeshBuilder();
            b.BeveledBox(new Vector3(0, 0.25f, 0), new Vector3(0.9f, 0.5f, 0.62f), 0.05f, Palette.Wood);
            b.BeveledBox(new Vector3(0, 0.6f, 0), new Vector3(0.92f, 0.22f, 0.64f), 0.08f, Palette.Darker(Palette.Wood, 0.1f));
            // The straps are deeper than body and lid (0.66 against 0.62 and 0.64), so they stay
            // visible on front and back.
            b.Box(new Vector3(-0.3f, 0.4f, 0), new Vector3(0.08f, 0.82f, 0.66f), Palette.Gold);
            b.Box(new Vector3(0.3f, 0.4f, 0), new Vector3(0.08f, 0.82f, 0.66f), Palette.Gold);
            b.BeveledBox(new Vector3(0, 0.46f, -0.33f), new Vector3(0.16f, 0.2f, 0.06f), 0.02f, Palette.GoldDark);
            return b;
        });
        chest.chest = holder.Transform;
        chest.collectParticle = Burst(go, "Sparkle", Palette.Gold, Palette.Cream, ParticleSprite.Star, 24, 0.8f);
    }

    static void BuildMapMask(GameObject go)
    {
        go.Layer = GameLayers.MapMask;
        go.AddComponent<MapMaskController>();
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 0.3f, 0);
        box.Size = new Vector3(2f, 0.6f, 2f);
        // The bed's size appears in the key, in the FlowerBed call and in the 2 by 2 trigger
        // above; all three must change together.
        Solid(go, "Bed", "FlowerBed2x2", () => FlowerBed(2, 2), shadows: false);
    }

    /// <summary>A one-shot burst effect under <paramref name="parent"/>, not playing until asked.</summary>
    internal static ParticleSystem Burst(GameObject parent, string name, Color a, Color b, ParticleSprite sprite, int count, float height)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(0, height, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.6f;
        ps.RateOverTime = 0;
        // With a rate of zero this is the only emission: all particles appear at time 0, each time
        // the system is played.
        ps.Bursts = new[] { new ParticleBurst(0f, count) };
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.2f;
        ps.StartLifetime = new ParticleRange(0.4f, 0.8f);
        ps.StartSpeed = new ParticleRange(1.5f, 3f);
        ps.StartSize = new ParticleRange(0.2f, 0.35f);
        ps.StartColor = a;
        ps.StartColor2 = b;
        ps.ColorOverLifetime = new[] { Color.White, Color.White, new Color(1, 1, 1, 0) };
        ps.SizeOverLifetime = new[] { 1f, 0.8f, 0.2f };
        ps.Drag = 2f;
        ps.Sprite = sprite;
        ps.Blend = ParticleBlend.Additive;
        // Particles already thrown out stay where they are in the world when the parent moves.
        ps.SimulationSpace = ParticleSpace.World;
        return ps;
    }
}
