/*
 * Checks the colour-blind marks through a running game: their shapes, where they show, and that
 * they keep square to the lot. One test taps the real settings button on a stock level; the two
 * that use DrivingHarness call ColorBlindMarks.SetEnabled on a small level built as JSON by
 * FourGroupsAndAVan. A harness has to exist before cars, spaces or marks are read, since
 * LevelObjectsSpawner and ColorBlindMarks are reached statically. ColorBlindMarks.ShapeOf is the
 * common yardstick: it gives the expected shape, and MarkShape.None means that no mark may show.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Tests.Driving;

namespace Zentrel.Tests.UI;

/// <summary>The colour-blind switch on the settings page: off at first, then a shape per car group on cars and spaces.</summary>
public sealed class ColorBlindMarksTests
{
    /// <summary>
    /// Gives null both for a mark that was never made and for one that exists but is hidden, so the
    /// "off" checks accept either.
    /// </summary>
    static GameObject? ShownMark(Transform owner) => ColorBlindMarks.Find(owner) is { ActiveInHierarchy: true } m ? m : null;

    [Fact]
    public void The_settings_switch_puts_one_shape_per_group_on_every_car_roof_and_space_and_takes_them_off_again()
    {
        // Level 84: four cars, one of each group, on the big lot.
        using var h = new PageHarness();
        // The level index counts from zero: 83 is level 84.
        h.Controller.StartLevel(83);
        h.Seconds(0.5f);
        var cars = LevelObjectsSpawner.MovableControllers;
        var spaces = LevelObjectsSpawner.ParkingSpaceControllers;
        Assert.True(cars.Count(c => c.ElementType == ElementType.PlayerCar) == 4, $"{GameController.CurrentLevel?.Name}: {cars.Count} vehicles");
        Assert.All(cars, c => Assert.Null(ShownMark(c.Transform)));
        Assert.All(spaces, s => Assert.Null(ShownMark(s.Transform)));

        var page = (InfoPage)UIController.Open(UIPageId.Info)!;
        h.Seconds(0.5f);
        h.Tap(page.colorBlindBtn!);
        h.Host.Frames(2);

        Assert.Equal(1, PlayerPrefs.GetInt(ColorBlindMarks.PrefKey));
        // Keyed by group, so two cars of one group would fill one entry and the count of four
        // below would fail.
        var meshes = new Dictionary<ElementGroup, Mesh>();
        // Goes over all movables, not just the player cars: a vehicle without a mark on this level
        // fails the test.
        foreach (var car in cars)
        {
            var group = car.Kind!.ElementGroup;
            var mark = ShownMark(car.Transform);
            Assert.True(mark != null, $"the {group} car shows no mark");
            // On the roof, not inside the body: above the top of the model's meshes.
            Assert.True(mark!.Transform.LocalPosition.Y > 0.3f, $"the {group} car's mark is at {mark.Transform.LocalPosition.Y}");
            meshes[group] = mark.GetComponent<MeshFilter>()!.SharedMesh!;
        }
        Assert.Equal(4, meshes.Values.Distinct().Count());
        foreach (var space in spaces)
        {
            var mark = ShownMark(space.Transform);
            if (ColorBlindMarks.ShapeOf(space.ElementGroup) == MarkShape.None) { Assert.Null(mark); continue; }
            Assert.True(mark != null, $"the {space.ElementGroup} space shows no mark");
            // Ties the mesh's name to the enum's: the name must contain the MarkShape member's
            // text, so renaming one alone breaks this check.
            Assert.Contains(ColorBlindMarks.ShapeOf(space.ElementGroup).ToString(), mark!.GetComponent<MeshFilter>()!.SharedMesh!.Name);
        }

        // The same button switches the marks off again, and the page is still open from the first
        // tap.
        h.Tap(page.colorBlindBtn!);
        h.Host.Frames(2);
        Assert.Equal(0, PlayerPrefs.GetInt(ColorBlindMarks.PrefKey));
        Assert.All(cars, c => Assert.Null(ShownMark(c.Transform)));
        Assert.All(spaces, s => Assert.Null(ShownMark(s.Transform)));
    }

    [Fact]
    public void The_four_car_groups_have_four_different_shapes_and_vans_and_shovels_none()
    {
        var shapes = new[] { ElementGroup.Red, ElementGroup.Yellow, ElementGroup.Blue, ElementGroup.Green }.Select(ColorBlindMarks.ShapeOf).ToArray();
        Assert.Equal(4, shapes.Distinct().Count());
        // Needed beside the distinct count, which would accept None as one of the four shapes.
        Assert.DoesNotContain(MarkShape.None, shapes);
        Assert.All(new[] { ElementGroup.Van1, ElementGroup.Van2, ElementGroup.Van3, ElementGroup.Shovel },
            g => Assert.Equal(MarkShape.None, ColorBlindMarks.ShapeOf(g)));
    }

    // One car of each group in a row at the bottom of the lot, a van beside them, every space straight ahead.
    static JObject FourGroupsAndAVan(int spaceAngle = 0)
    {
        static JArray P(float x, float y) => new(x, y);
        var obstacles = new JArray();
        var movables = new JArray();
        string[] groups = ["Red", "Yellow", "Blue", "Green", "Van1"];
        for (int i = 0; i < groups.Length; i++)
        {
            // Five columns 1.9 apart, at x = 0.4, 2.3, 4.2, 6.1 and 8.0. Spaces lie at y = 2 and
            // vehicles at y = 12, so each drives straight up its own column.
            float x = 0.4f + i * 1.9f;
            obstacles.Add(new JObject { ["obstacle"] = "obstacles/Space" + groups[i], ["position"] = P(x - 0.25f, 2f), ["angle"] = spaceAngle });
            movables.Add(new JObject
            {
                ["movableObject"] = "movables/" + (i < 4 ? "Car" + groups[i] : groups[i]), ["position"] = P(x, 12f), ["angle"] = 0,
                ["defaultLine"] = new JArray(P(x + 0.5f, 10f), P(x + 0.5f, 5f)),
            });
        }
        return new JObject { ["map"] = "maps/Lot10x16", ["obstacles"] = obstacles, ["movableObjects"] = movables };
    }

    [Theory]
    [InlineData(45)]
    [InlineData(90)]
    [InlineData(-135)]
    public void A_turned_spaces_mark_stands_square_to_the_lot_as_the_roof_marks_do(int angle)
    {
        using var h = new DrivingHarness(0, FourGroupsAndAVan(angle));
        ColorBlindMarks.SetEnabled(true);
        h.Start(0); // the marks made as the board is laid out
        // Drops the van's space, which has no shape, leaving four of the five.
        var spaces = LevelObjectsSpawner.ParkingSpaceControllers.Where(s => ColorBlindMarks.ShapeOf(s.ElementGroup) != MarkShape.None).ToList();
        Assert.Equal(4, spaces.Count);
        // Guards the next check, which would prove nothing on unturned spaces. The dot with
        // identity is the cosine of half the angle: 45° gives 0.92, 90° gives 0.71 and -135° gives
        // 0.38, all under 0.95.
        Assert.All(spaces, s => Assert.True(Quaternion.Dot(s.Transform.Rotation, Quaternion.Identity) < 0.95f, "the space is not turned"));
        // A square turned by 45° would read as the diamond, a triangle turned by 90° as another sign.
        Assert.All(spaces, s => Assert.True(MathF.Abs(Quaternion.Dot(ShownMark(s.Transform)!.Transform.Rotation, Quaternion.Identity)) > 0.9999f,
            $"the {s.ElementGroup} space's mark is turned"));
    }

    [Fact]
    public void Every_drawn_ribbon_carries_its_groups_shape_along_it_and_every_roof_mark_stays_square_to_the_lot()
    {
        using var h = new DrivingHarness(0, FourGroupsAndAVan());
        ColorBlindMarks.SetEnabled(true);
        var cars = h.Cars.Where(c => c.ElementType == ElementType.PlayerCar).ToList();
        Assert.Equal(4, cars.Count);

        // Four fingers draw at once, each from its car six units up the lot.
        for (int i = 0; i < cars.Count; i++) h.Host.PointerDown(h.OnCar(cars[i]), i);
        h.Host.Frames();
        // 24 steps of 0.25 make the six units. All four fingers move before each frame runs, so
        // the ribbons grow together, and no finger is lifted in this test.
        for (int k = 1; k <= 24; k++)
        {
            for (int i = 0; i < cars.Count; i++)
            {
                var start = cars[i].Transform.Position with { Y = 0 };
                h.Host.PointerMove(h.Screen(start + new Vector3(0, 0, 0.25f * k)), i);
            }
            h.Host.Frames();
        }

        var shapes = new HashSet<MarkShape>();
        foreach (var car in cars)
        {
            var ribbon = car.DrawSkidmarks!;
            var shape = ColorBlindMarks.ShapeOf(car.Kind!.ElementGroup);
            Assert.Equal(shape, ribbon.MarkShape);
            Assert.True(ribbon.MarkObject is { ActiveInHierarchy: true }, $"the {car.Kind.ElementGroup} ribbon shows no marks");
            // About six units of ribbon: three or four marks of the shape's outline, rim and inside.
            int perMark = 2 * ColorBlindMarks.RibbonOutline(shape).Length;
            // Two vertices per outline point: an outline of four points would take 8 a mark, so 24
            // vertices count as 3 marks.
            int marks = ribbon.MarkObject!.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount / perMark;
            Assert.InRange(marks, 3, 4);
            shapes.Add(shape);
        }
        Assert.Equal(4, shapes.Count);
        // Every roof mark is square to the lot, a turned car's too: its square must not read as the diamond.
        var blue = cars.Single(c => c.Kind!.ElementGroup == ElementGroup.Blue);
        blue.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The mark's rotation is read only after a frame has run with the car turned.
        h.Host.Frames();
        // Half of 45° gives a dot of 0.92. Had the frame set the car straight again, the check on
        // the marks would pass without testing anything.
        Assert.True(Quaternion.Dot(blue.Transform.Rotation, Quaternion.Identity) < 0.95f, "the blue car did not stay turned");
        Assert.All(cars, c => Assert.True(Quaternion.Dot(ColorBlindMarks.Find(c.Transform)!.Transform.Rotation, Quaternion.Identity) > 0.9999f,
            $"the {c.Kind!.ElementGroup} car's mark is turned"));
        var van = h.Cars.Single(c => c.ElementType == ElementType.Van);
        // Passes when the van's route has no mark object as well as when it has a hidden one.
        Assert.True(van.DefaultSkidmarks!.MarkObject is not { ActiveInHierarchy: true }, "the van's route shows marks");

        ColorBlindMarks.SetEnabled(false);
        // No frame runs in between, so switching off must hide the ribbon marks at once. The mark
        // objects must still exist, only inactive.
        Assert.All(cars, c => Assert.False(c.DrawSkidmarks!.MarkObject!.ActiveInHierarchy));
    }
}
