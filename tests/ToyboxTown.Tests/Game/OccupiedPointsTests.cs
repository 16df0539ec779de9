using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// A placing point is taken only while the thing on it is its child. A thing a scene sets down on a point without
/// hanging it under that point leaves the point free, and the next thing let go there lands on top of it.
/// </summary>
public sealed class OccupiedPointsTests
{
    [Theory]
    [InlineData("House")]
    [InlineData("Shop")]
    [InlineData("Station")]
    [InlineData("FoodTruck")]
    [InlineData("Playground")]
    [InlineData("Rooftop")]
    public void Nothing_a_scene_sets_on_a_placing_point_leaves_the_point_free(string scene)
    {
        using var w = new SceneWorld(scene);
        w.StepSeconds(0.5f);
        var nodes = w.Host.Scenes.Current!.AllNodes().ToList();
        var allPoints = nodes.SelectMany(n => n.GetComponents<PlacingObjectData>()).SelectMany(a => a.arrayOfPoints)
            .Where(p => p != null && p.ActiveInHierarchy).Distinct().ToList();
        var points = allPoints.Where(p => p!.ChildCount == 0);
        // Only things no point holds: a seat may lie over a bench's point that holds something.
        var things = nodes.Where(n => n.ActiveInHierarchy && n.GetComponent<Interactable>() != null && !(n.Parent is { } parent && allPoints.Contains(parent))).ToList();

        var squatters = (from point in points
                         from thing in things
                         where Vector2.Distance(Flat(thing.Position), Flat(point.Position)) < 0.02f
                         select $"{thing.Name} on {point.Parent?.Name}/{point.Name}").ToList();
        Assert.True(squatters.Count == 0, "standing on a point it does not hold: " + string.Join(", ", squatters));
    }

    [Fact]
    public void A_dish_let_go_on_the_full_sauce_table_never_lands_on_a_bottle()
    {
        using var w = new SceneWorld("FoodTruck");
        var food1 = w.Find("food1").GetComponent<Collider>()!.bounds.center with { Z = 0 };
        w.Tap(food1);
        w.StepSeconds(0.5f);
        var burger = w.Find("f1");
        var table = w.Find("Blueberry Sauce").Parent!.Parent!.GetComponent<PlacingObjectData>()!;
        w.Look(-12);
        w.Carry(burger.Position, w.Find("Blueberry Sauce").Position + new Vector3(0, 0.1f, 0));

        Assert.All(table.arrayOfPoints, p => Assert.True(p!.ChildCount <= 1, $"{p.Name} holds {p.ChildCount} things"));
        Assert.NotEqual(table.Node, burger.Parent?.Parent);
        Console.WriteLine($"PROBE burger {burger.Parent?.Name}/{burger.Parent?.Parent?.Name} {burger.Position} active {burger.ActiveInHierarchy} scale {burger.LossyScale}");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
