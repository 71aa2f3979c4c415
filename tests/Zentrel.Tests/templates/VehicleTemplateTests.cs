/*
 * Builds the vehicle kinds, car models and parking displays from their templates in a headless
 * engine and checks them against the level database. The constructor loads the database from the
 * host's assets and registers the vehicle templates, which has to happen before Make can
 * instantiate any of them. Tests then inspect the instances: footprint, mesh, materials, physics
 * set-up and effects. Some of them also run frames or simulate particles.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Templates;

namespace Zentrel.Tests.Templates;

/// <summary>The vehicle kinds and models, built headless against the shipped content.</summary>
public sealed class VehicleTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case has its own host and leaves
    /// no objects in another's scene.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly LevelDatabase database;

    public VehicleTemplateTests()
    {
        database = LevelDatabase.Load(host.Engine.Assets);
        VehicleTemplates.Register(host.Engine.Templates);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Static because xUnit asks for the cases before an instance exists; it may therefore use the
    /// design list but not the host or the database.
    /// </summary>
    public static TheoryData<string> ModelNames()
    {
        var data = new TheoryData<string>();
        foreach (var d in VehicleTemplates.Designs) data.Add(d.Template);
        return data;
    }

    /// <summary>
    /// Gives a new instance on each call and fails at once on a name that is not registered, so
    /// callers need no null check.
    /// </summary>
    GameObject Make(string template)
    {
        var go = host.Engine.Templates.Instantiate(template);
        Assert.NotNull(go);
        return go!;
    }

    [Fact]
    public void EveryCatalogueCarHasItsModelRegistered()
    {
        // Checked first, because the loop below covers only as many cars as the database has and
        // would pass over a short catalogue.
        Assert.Equal(LevelDatabase.RequiredPlayerCars, database.PlayerCarCount);
        // Names are gathered rather than asserted one by one, so a failure lists all the missing
        // models together.
        var missing = new List<string>();
        for (int i = 0; i < database.PlayerCarCount; i++)
        {
            var car = database.GetPlayerCarFromIndex(i);
            if (!host.Engine.Templates.Contains(car.CarModel)) missing.Add(car.CarModel);
        }
        foreach (var t in new[] { database.VanPrefab, database.Van3Prefab, database.ShovelPrefab })
            if (!host.Engine.Templates.Contains(t)) missing.Add(t);
        foreach (var t in database.ParkingSpaceModels)
            if (!host.Engine.Templates.Contains(t)) missing.Add(t);
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void ModelHasInfoColliderPaintAndSoundGeometry(string template)
    {
        var design = VehicleTemplates.FindDesign(template)!;
        var kind = design.Kind;
        var go = Make(template);

        var info = go.GetComponent<CarInfo>();
        Assert.NotNull(info);
        Assert.Equal(1f, info!.Scale);
        Assert.True(info.GarageScale() > 0);

        // The collider of the kind's footprint sits on the model's root, which the game puts on the "Movable" layer.
        var collider = go.GetComponent<BoxCollider>();
        Assert.NotNull(collider);
        Assert.Equal(kind.ColliderSize, collider!.Size);
        Assert.Equal(kind.ColliderCenter, collider.Center);

        // The first mesh renderer is the body, its first material the tinted paint.
        var renderer = go.GetComponentInChildren<MeshRenderer>();
        Assert.NotNull(renderer);
        Assert.Contains("maincolor", renderer!.SharedMaterials[0].Name);
        // One material for each of the three sub-meshes checked below; the last is unlit, so its
        // colour does not depend on the scene's light.
        Assert.Equal(3, renderer.SharedMaterials.Length);
        Assert.False(renderer.SharedMaterials[2].Lit);

        var mesh = go.GetComponentInChildren<MeshFilter>()!.SharedMesh!;
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.True(mesh.GetIndexSpan(VehicleKit.PaintMesh).Length > 0, "no paint to tint");

        // Inside the footprint, on the ground.
        var bounds = mesh.Bounds;
        // The footprint is centred on the model's origin, so each side may reach half the width: a
        // kind 1 wide allows X from -0.5 to 0.5.
        Assert.True(bounds.Min.X >= -kind.Width / 2 && bounds.Max.X <= kind.Width / 2, $"{template} is {bounds.Size.X:F3} wide");
        Assert.True(bounds.Min.Z >= -kind.Length / 2 && bounds.Max.Z <= kind.Length / 2, $"{template} is {bounds.Size.Z:F3} long");
        // The lowest point may sink a millimetre for rounding, and the top must lie between 0.3
        // and 1.6, which catches a flat or wrongly scaled body.
        Assert.InRange(bounds.Min.Y, -0.001f, 0.3f);
        Assert.InRange(bounds.Max.Y, 0.3f, 1.6f);

        // Modest, and every face lit from its outside: unit normals agreeing with the winding.
        int triangles = 0;
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        Assert.Equal(v.Length, n.Length);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndexSpan(s);
            triangles += idx.Length / 3;
            for (int i = 0; i < idx.Length; i += 3)
            {
                // The winding gives the face normal; a positive dot product means the stored
                // normal of the first corner points to the same side. A triangle of no area gives
                // 0 and fails too.
                var face = Mesh.FaceNormalUnnormalised(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
                Assert.True(Vector3.Dot(face, n[idx[i]]) > 0, $"{template}: triangle {i / 3} of sub-mesh {s} faces away from its normal");
                Assert.InRange(n[idx[i]].Length(), 0.999f, 1.001f);
            }
        }
        Assert.InRange(triangles, 150, 1500);
    }

    [Fact]
    public void BodiesAreClosedOnTheOutside()
    {
        // A shell built inside out would light its inside; the average normal weighted by area points nowhere for a
        // closed solid, and a missing cap shows as a sideways bias.
        foreach (var d in VehicleTemplates.Designs)
        {
            var mesh = VehicleTemplates.MeshOf(d).Mesh;
            var v = mesh.VertexSpan;
            var sum = Vector3.Zero;
            float area = 0;
            // Only the paint is summed, so the glass and other parts in the remaining sub-meshes
            // do not count towards the balance.
            var idx = mesh.GetIndexSpan(VehicleKit.PaintMesh);
            for (int i = 0; i < idx.Length; i += 3)
            {
                var f = Mesh.FaceNormalUnnormalised(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
                sum += f;
                area += f.Length();
            }
            // Left and right areas should cancel. If one side lacked a cap holding a tenth of the
            // area, sum.X would be about 0.1 of it, over the 0.05 allowed. The normals' lengths
            // scale both sides of the comparison alike, so they need no halving. Y and Z are not
            // limited.
            Assert.True(MathF.Abs(sum.X) < area * 0.05f, $"{d.Template}: the paint is open to one side");
        }
    }

    [Fact]
    public void InstancesShareTheirMeshAndMaterials()
    {
        var a = Make("CarModel_Compact");
        // Read after the first instance, which may have to build the mesh; the second must not
        // raise it.
        int built = VehicleTemplates.MeshBuildCount;
        var b = Make("CarModel_Compact");
        Assert.Equal(built, VehicleTemplates.MeshBuildCount);
        var ra = a.GetComponentInChildren<MeshRenderer>()!;
        var rb = b.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(a.GetComponentInChildren<MeshFilter>()!.SharedMesh, b.GetComponentInChildren<MeshFilter>()!.SharedMesh);
        Assert.Same(ra.SharedMaterials[0], rb.SharedMaterials[0]);

        // Tinting one car, as the game does through the renderer's own material, leaves the other alone.
        ra.Material!.Color = Palette.Green;
        // This is the material both cars were just shown to share, so a tint written into it
        // instead of into a copy would turn up here.
        Assert.NotEqual(Palette.Green, rb.SharedMaterials[0].Color);
    }

    [Fact]
    public void KindsFitTheContentAndAreFrozenForDriving()
    {
        for (int i = 0; i < database.MovableObjectsCount; i++)
        {
            var kind = database.GetMovableObject(i)!;
            // Single throws unless exactly one kind has this template, so a missing or doubled
            // kind fails here.
            var vk = VehicleTemplates.Kinds.Single(k => k.Template == kind.MovablePrefab);
            Assert.Equal(kind.Size.X, vk.Width);
            // The footprint is two-dimensional: its Y is the length, which lies along Z in the
            // world.
            Assert.Equal(kind.Size.Y, vk.Length);

            var root = Make(kind.MovablePrefab);
            var body = root.GetComponent<Rigidbody>();
            Assert.NotNull(body);
            Assert.False(body!.IsKinematic);
            Assert.False(body.UseGravity);
            // With all axes frozen and no gravity, the physics step cannot push the car; its
            // position changes only when code sets it.
            Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
            Assert.True(body.IsDriven);
            Assert.NotNull(root.GetComponent<MovableController>());
            foreach (var name in new[] { VehicleTemplates.IdleEffectName, VehicleTemplates.MoveEffectName })
            {
                // A missing child becomes null here and is reported by the assertion below instead
                // of throwing.
                var fx = Child(root, name)?.GetComponent<ParticleSystem>();
                Assert.NotNull(fx);
                Assert.False(fx!.IsPlaying, $"{name} plays before the car asks");
            }

            // Every model the game may put on this kind fits its footprint.
            foreach (var model in ModelsFor(kind))
                Assert.Equal(new Vector3(kind.Size.X, vk.Height, kind.Size.Y), Make(model).GetComponent<BoxCollider>()!.Size);
        }
    }

    [Fact]
    public void AParkedCarStaysPutAndItsModelCollides()
    {
        var root = Make(VehicleTemplates.Car.Template);
        root.Transform.Position = new Vector3(2, 0, 3);
        var model = Make("CarModel_Jeep");
        // False keeps the model's local pose, so it lands on the root at (2, 0, 3) instead of
        // staying at its old place in the world.
        model.Transform.SetParent(root.Transform, false);
        host.Frames(30);
        // Compared exactly: even a tiny drift over the 30 frames fails.
        Assert.Equal(new Vector3(2, 0, 3), root.Transform.Position);
        var collider = model.GetComponent<BoxCollider>()!;
        // The model has no body of its own, so its collider must belong to the one on the root
        // above it; otherwise hits would not reach the car.
        Assert.Same(root.GetComponent<Rigidbody>(), collider.AttachedRigidbody);
        var b = collider.Bounds;
        Assert.Equal(1f, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Z, 3);
    }

    [Fact]
    public void OwnEffectsAreChildrenOfTheModelAndWaitToBePlayed()
    {
        int withEffects = 0;
        foreach (var d in VehicleTemplates.Designs)
        {
            var go = Make(d.Template);
            var info = go.GetComponent<CarInfo>()!;
            foreach (var fx in new[] { info.IdleParticle, info.MoveParticle })
            {
                // A model may have either effect, both or none; the count after the loop makes
                // sure that some were tested.
                if (fx == null) continue;
                withEffects++;
                // Directly under the model's root, so the effect travels with the car.
                Assert.Same(go.Transform, fx.Transform.Parent);
                Assert.False(fx.IsPlaying);
                // Some trails come out only while the car moves: drive it a little.
                fx.Play();
                for (int i = 0; i < 10; i++)
                {
                    // Ten steps of 0.1 in 0.05 s each: 2 units a second for half a second, enough
                    // for effects that emit by distance as well as by time.
                    go.Transform.Position += new Vector3(0, 0, 0.1f);
                    fx.Simulate(0.05f);
                }
                Assert.True(fx.ParticleCount > 0, $"{d.Template}: {fx.GameObject.Name} makes nothing");
            }
        }
        Assert.True(withEffects > 0);
    }

    [Fact]
    public void VansWearTheirLiveryAndNameBoth()
    {
        foreach (var t in new[] { database.VanPrefab, database.Van3Prefab })
        {
            var info = Make(t).GetComponent<CarInfo>()!;
            // At least two names are needed; each must resolve to a texture below.
            Assert.True(info.MainTexture.Length >= 2);
            // The game looks the names up in the engine's art library.
            foreach (var name in info.MainTexture) Assert.NotNull(ArtLibrary.GetTexture(name));
            var paint = Make(t).GetComponentInChildren<MeshRenderer>()!.SharedMaterials[0];
            Assert.NotNull(paint.MainTexture);
        }
        // Cars are tinted, never textured: fewer than four textures means "colour by group".
        Assert.True(Make("CarModel_Sedan").GetComponent<CarInfo>()!.MainTexture.Length < 4);
    }

    [Fact]
    public void FingerTrailsExistForTheFourCarGroups()
    {
        // Walks the enum's values from Red to Green inclusive, so a group inserted between them
        // needs a finger template as well.
        for (var g = ElementGroup.Red; g <= ElementGroup.Green; g++)
        {
            var go = Make(VehicleTemplates.FingerEffectTemplate(g));
            // True includes inactive children, so a trail that starts switched off is still found.
            Assert.NotNull(go.GetComponentInChildren<ParticleSystem>(true));
        }
    }

    [Fact]
    public void TheParkingSpaceDisplayShowsTheSkinItIsGiven()
    {
        var skin = Texture2D.FromPixels(2, 2, (_, _) => Palette.Gold, "TestSkinForDisplay");
        // The factory hands back the one instance made above, which lets Assert.Same below tell
        // this skin from a copy.
        ArtLibrary.RegisterTexture("TestSkinForDisplay", () => skin);
        var a = Make(database.ParkingSpaceModels[0]);
        var b = Make(database.ParkingSpaceModels[0]);
        var model = a.GetComponent<ParkingSpaceModel>()!;
        Assert.NotNull(model.itemSpriteRenderer);
        model.Init("TestSkinForDisplay");
        Assert.Same(skin, model.itemSpriteRenderer!.SharedMaterial!.MainTexture);
        // The second display was never given a skin; a texture here would mean that Init wrote to
        // a material the two share.
        Assert.Null(b.GetComponent<ParkingSpaceModel>()!.itemSpriteRenderer!.SharedMaterial!.MainTexture);
    }

    /// <summary>
    /// Vans and shovels have fixed models, while any other kind may wear every car of the
    /// catalogue. Unregistered cars are left out, since Make would fail on them and
    /// EveryCatalogueCarHasItsModelRegistered already reports them.
    /// </summary>
    IEnumerable<string> ModelsFor(MovableObject kind) => kind.ElementType switch
    {
        ElementType.Van => new[] { kind.ElementGroup == ElementGroup.Van3 ? database.Van3Prefab : database.VanPrefab },
        ElementType.Shovel => new[] { database.ShovelPrefab },
        _ => Enumerable.Range(0, database.PlayerCarCount).Select(i => database.GetPlayerCarFromIndex(i).CarModel)
            .Where(host.Engine.Templates.Contains),
    };

    /// <summary>
    /// Looks at direct children only and returns the first match, or null; an effect nested deeper
    /// is not found.
    /// </summary>
    static GameObject? Child(GameObject go, string name)
    {
        for (int i = 0; i < go.Transform.ChildCount; i++)
            if (go.Transform.GetChild(i).Name == name) return go.Transform.GetChild(i).GameObject;
        return null;
    }
}
