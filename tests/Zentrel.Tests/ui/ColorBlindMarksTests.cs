using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.UI;

/// <summary>The colour-blind switch on the settings page: off at first, then a shape per car group on cars and spaces.</summary>
public sealed class ColorBlindMarksTests
{
    static GameObject? ShownMark(Transform owner) => ColorBlindMarks.Find(owner) is { ActiveInHierarchy: true } m ? m : null;

    [Fact]
    public void The_settings_switch_puts_one_shape_per_group_on_every_car_roof_and_space_and_takes_them_off_again()
    {
        // Level 84: four cars, one of each group, on the big lot.
        using var h = new PageHarness();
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
        var meshes = new Dictionary<ElementGroup, Mesh>();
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
            Assert.Contains(ColorBlindMarks.ShapeOf(space.ElementGroup).ToString(), mark!.GetComponent<MeshFilter>()!.SharedMesh!.Name);
        }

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
        Assert.DoesNotContain(MarkShape.None, shapes);
        Assert.All(new[] { ElementGroup.Van1, ElementGroup.Van2, ElementGroup.Van3, ElementGroup.Shovel },
            g => Assert.Equal(MarkShape.None, ColorBlindMarks.ShapeOf(g)));
    }
}
