using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.Content;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// The shell's buttons (settings, arrows, the character bar's open button, the faces button) take every press inside
/// them first, so nothing a child taps or moves may lie under one in the view a scene opens with, nor under a button
/// at the left with the room panned fully left (or at the right, panned fully right), where no swipe can bring it out.
/// </summary>
public sealed class ShellButtonClearanceTests
{
    /// <summary>A button hides a thing when this share of the button's face, or of a smaller thing, lies under it.</summary>
    private const float HiddenShare = 0.2f;

    public static TheoryData<string> PlayScenes()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(ContentFolderTests.RepositoryContent(), "scenes");
        foreach (var name in new[] { "House", "Shop", "Station", "Rooftop", "FoodTruck", "Playground" })
            if (File.Exists(Path.Combine(dir, name + ".scene.json"))) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayScenes))]
    public void No_toy_tappable_thing_or_place_for_a_toy_lies_under_a_shell_button(string scene)
    {
        using var w = new HouseWorld(scene: scene);
        w.Host.StepFrames(5);
        var camera = CameraController.instance!;
        var hidden = new List<string>();
        var views = new (float x, Func<float, bool> side)[]
        {
            (w.Camera.Position.X, _ => true),
            (camera.minimum_CameraX, middle => middle < Screen.Width / 2f),
            (camera.maximum_CameraX, middle => middle > Screen.Width / 2f),
        };
        foreach (var (x, side) in views)
        {
            w.Look(x);
            foreach (var (buttonName, face) in ButtonFaces(w).Where(b => side(w.ScreenOf(b.face.center).X)))
            {
                foreach (var (name, picture) in Tappables(w))
                    if (Overlap(face, picture) > HiddenShare * MathF.Min(Area(face), Area(picture)))
                        hidden.Add($"{name} under {buttonName} with the camera at x {x:0.##}");
                foreach (var place in w.Host.Scenes.FindAll<PlacingObjectData>())
                    foreach (var point in place.arrayOfPoints)
                        if (point != null && face.Contains(new Vector2(point.Position.X, point.Position.Y)))
                            hidden.Add($"{point.Path} under {buttonName} with the camera at x {x:0.##}");
            }
        }
        Assert.True(hidden.Count == 0, string.Join("; ", hidden));
    }

    [Theory]
    [MemberData(nameof(PlayScenes))]
    public void The_exit_doors_next_button_once_shown_lies_clear_of_every_other_shell_button(string scene)
    {
        using var w = new HouseWorld(scene: scene);
        w.Host.StepFrames(5);
        var next = w.Host.Scenes.Current!.AllNodes().Single(n => n.Name == "Door Next Button");
        next.SetActive(true); // as an open exit door shows it, whatever the room's pan
        w.Host.StepFrames(1);
        var faces = ButtonFaces(w).ToList();
        var (_, face) = faces.Single(b => b.name == next.Name);
        var covered = faces.Where(b => b.name != next.Name && Overlap(face, b.face) > 0).Select(b => b.name).ToList();
        Assert.True(covered.Count == 0, $"the next button covers {string.Join(", ", covered)}");
    }

    // The UI buttons of the shell, and the faces menu's button, which rides on the camera in front of everything.
    private static IEnumerable<(string name, Bounds face)> ButtonFaces(HouseWorld w)
    {
        foreach (var b in w.Host.Scenes.FindAll<Button>().Where(b => b.IsShown && b.ScreenRect.size.X < Screen.Width))
            yield return (b.Node.Name, WorldRect(w, b));
        foreach (var node in w.Host.Scenes.Current!.AllNodes().Where(n => n.Name == "animation btn" && n.ActiveInHierarchy))
            if (node.GetComponent<Collider>() is { enabled: true } c) yield return (node.Name, c.bounds);
    }

    private static IEnumerable<(string name, Bounds picture)> Tappables(HouseWorld w)
    {
        // The lift's call buttons answer a tap of their own.
        foreach (var lift in w.Host.Scenes.FindAll<ElevatorHandling>())
            foreach (var button in new[] { lift.UpButton, lift.DownButton })
                if (button is { enabled: true } && button.Node.ActiveInHierarchy) yield return (button.Node.Path, button.bounds);
        foreach (var node in w.Host.Scenes.Current!.AllNodes())
        {
            if (!node.ActiveInHierarchy || node.Tag == "Character") continue;
            if (node.GetComponent<Interactable>() == null && node.GetComponent<TapReaction>() == null
                && node.GetComponent<TapMotion>() == null && node.GetComponent<SwitcherObject>() == null) continue;
            var views = node.GetComponentsInChildren<SpriteView>().Where(v => v.sprite != null && v.Node.ActiveInHierarchy).ToList();
            if (views.Count == 0) continue;
            var min = new Vector2(views.Min(v => v.bounds.min.X), views.Min(v => v.bounds.min.Y));
            var max = new Vector2(views.Max(v => v.bounds.max.X), views.Max(v => v.bounds.max.Y));
            yield return (node.Path, Bounds.FromMinMax(min, max, 0));
        }
    }

    private static Bounds WorldRect(HouseWorld w, Button button)
    {
        var (min, size) = button.ScreenRect;
        var a = Camera.main!.ScreenToWorldPoint(new Vector3(min, 0));
        var b = Camera.main!.ScreenToWorldPoint(new Vector3(min + size, 0));
        return Bounds.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), 0);
    }

    private static float Area(Bounds b) => b.size.X * b.size.Y;

    private static float Overlap(Bounds a, Bounds b) =>
        MathF.Max(0, MathF.Min(a.max.X, b.max.X) - MathF.Max(a.min.X, b.min.X))
        * MathF.Max(0, MathF.Min(a.max.Y, b.max.Y) - MathF.Max(a.min.Y, b.min.Y));
}
