/*
 * Plays the same props in the real House scene, where art, colliders and camera have to fit
 * together. SceneWorld loads the scene, moves the camera with Look and turns world positions into
 * screen points. A Finger presses, drags and releases there, or w.Tap does a short press. Look has
 * to come before ScreenOf, because the screen point depends on where the camera stands.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>The House's plants, watering can, easel, clock and squeaky chick, played headless in the real scene.</summary>
public sealed class HomePropsSceneTests
{
    // The plant on the living room floor, left of the sofa.
    private static Plants_Mechanics FloorPlant(SceneWorld w) =>
        w.Host.Scenes.Current!.AllNodes().Select(n => n.GetComponent<Plants_Mechanics>()).OfType<Plants_Mechanics>()
            .Single(p => p.Node.Position.X is > 2 and < 4);

    [Fact]
    public void The_plant_by_the_sofa_wilts_and_the_watering_can_held_over_it_makes_it_stand_up_again()
    {
        using var w = new SceneWorld("House");
        var plant = FloorPlant(w);
        // Wilt delays run up to 29 s, so 33 s leaves about 4 s for the plant to droop fully.
        w.StepSeconds(33f);
        Assert.True(plant.only_srkin);
        Assert.True(plant.wiltedLook!.ActiveSelf);

        w.Look(6f);
        var finger = new Finger(w.Host);
        finger.Press(w.ScreenOf(w.Middle("Watering Can")));
        finger.DragTo(w.ScreenOf(plant.Node.Position + new Vector3(-1.2f, 2.4f, 0)), 8);
        // The finger is still down here. The can pours only while it is held, so releasing it
        // earlier would cut the watering short.
        w.StepSeconds(2f);
        Assert.False(plant.only_srkin);
        Assert.True(plant.healthyLook!.ActiveSelf);
        Assert.True(w.Heard("water_pour") >= 1);
        finger.Release();
        w.StepSeconds(3f);
        Assert.True(plant.Start_shrinking); // swaying again, with a new wilt delay
        Assert.Contains(w.Host.Log.Lines, l => l.Text == "water ");
    }

    [Fact]
    public void A_crayon_rubbed_on_the_easel_paper_draws_the_picture_in()
    {
        using var w = new SceneWorld("House");
        w.Look(-3f);
        var paper = w.Get<ForPaperCollision>("Drawing");
        Assert.Equal(0f, paper.myRenderer!.color.a);
        var finger = new Finger(w.Host);
        finger.Press(w.ScreenOf(w.Middle("Crayon")));
        finger.DragTo(w.ScreenOf(paper.Node.Position), 6);
        w.StepSeconds(2f);
        // 2 s of the 4 s fill is about 0.5. The range is wide because the time at which the crayon
        // reaches the sheet during the drag varies the result.
        Assert.InRange(paper.myRenderer.color.a, 0.3f, 0.6f);
        Assert.Equal(1, w.Heard("pencil_scribble"));
        finger.Release();
    }

    [Fact]
    public void The_squeaky_chick_squeaks_on_the_press_and_on_the_release_and_the_clock_runs_and_ticks_when_tapped()
    {
        using var w = new SceneWorld("House");
        w.Look(12f);
        var clock = w.Get<clock_pin>("Wall Clock");
        w.Tap(w.Middle("Squeaky Chick"));
        Assert.Equal(1, w.Heard("press"));
        Assert.Equal(1, w.Heard("release"));
        w.StepSeconds(5f);
        Assert.True(clock.its_one_hour);
        // Half of a 10 s turn is -180°, which reads as 180. The few frames spent on the tap before
        // it fit in the 10° allowed either way.
        Assert.InRange(clock.bigpin!.EulerAngles.Z, 170f, 190f);
        // The clock ran while out of view, and the camera goes to it only now, because a tap needs
        // it on the screen.
        w.Look(-15f);
        w.Tap(w.Find("Wall Clock").Position);
        Assert.Equal(1, w.Heard("clock_tick"));
    }
}
