/*
 * Tests two components that react to what is parented under their node: smoky_particles on a grill
 * and increase_fire on a fire place. Grill and Fire each build a world with one of them, and Put
 * and Take change the children and then run a single host step, in which the component must
 * notice. The grill tests compare running totals of plays and stops, while the fire tests read the
 * animator flag, the audio source and the run_one_time latch directly.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class GrillFireTests
{
    private static (PlayFixture f, Node spot, smoky_particles grill) Grill()
    {
        // Filled inside the callback, which has to run before World returns for the tuple to hold
        // real objects.
        Node spot = null!;
        smoky_particles grill = null!;
        var f = PropKit.World((s, _) =>
        {
            spot = PropKit.Point(s, "Grill Spot", Vector3.Zero);
            var smoke = PropKit.Emitter(s, "Smoke", Vector3.Zero);
            grill = spot.AddComponent<smoky_particles>(g => g.smokyparticles = smoke);
        });
        return (f, spot, grill);
    }

    private static Node Put(PlayFixture f, Node on, string name = "Sausage")
    {
        var n = PropKit.Point(f.Scene, name, Vector3.Zero, on);
        f.Host.Step();
        return n;
    }

    /// <summary>
    /// Moves the item to the scene root without destroying it, so a test can put the same node
    /// back.
    /// </summary>
    private static void Take(PlayFixture f, Node item)
    {
        item.SetParent(null);
        f.Host.Step();
    }

    [Fact]
    public void Three_items_make_three_pops_and_one_sizzle_and_putting_the_third_back_pops_again()
    {
        var (f, spot, grill) = Grill();
        using var _ = f;
        Put(f, spot);
        Assert.Equal(1, PropKit.Plays(f, 18));
        Assert.True(grill.smokyparticles!.isEmitting);
        Put(f, spot);
        var third = Put(f, spot);
        Assert.Equal(3, PropKit.Plays(f, 19));

        Take(f, third);
        third.SetParent(spot);
        f.Host.Step();
        // The total runs from the start of the world: three first arrivals and one return make 4.
        Assert.Equal(4, PropKit.Plays(f, 19));
        Assert.Equal(1, PropKit.Plays(f, 18));
    }

    [Fact]
    public void An_empty_grill_stops_sizzling_and_smoking_and_the_pops_start_over_beyond_five_none()
    {
        var (f, spot, grill) = Grill();
        using var _ = f;
        var items = Enumerable.Range(0, 6).Select(_ => Put(f, spot)).ToList();
        Assert.Equal(5, PropKit.Plays(f, 19)); // the sixth is quiet
        // All six leave before the one step, so the grill sees a jump from full to empty.
        foreach (var item in items) item.SetParent(null);
        f.Host.Step();
        Assert.Equal(1, PropKit.Stops(f, 18));
        Assert.False(grill.smokyparticles!.isEmitting);
        Assert.False(grill.run_one_time);
        Put(f, spot);
        // Five from the first round and one now make 6. Had the tally not started over, this item
        // would be beyond the fifth and silent.
        Assert.Equal(6, PropKit.Plays(f, 19));
        // One start for each time the grill goes from empty to filled.
        Assert.Equal(2, PropKit.Plays(f, 18));
    }

    private static (PlayFixture f, Node spot, increase_fire fire) Fire()
    {
        Node spot = null!;
        increase_fire fire = null!;
        var f = PropKit.World((s, fx) =>
        {
            spot = PropKit.Point(s, "Fire Place", Vector3.Zero);
            var animator = spot.AddComponent<Animator>();
            var crackle = spot.AddComponent<AudioSource>(a =>
            {
                a.clip = fx.Clip("crackle");
                a.loop = true;
            });
            fire = spot.AddComponent<increase_fire>(i =>
            {
                i.fire = animator;
                i.crackle = crackle;
            });
        });
        return (f, spot, fire);
    }

    [Fact]
    public void Fuel_makes_the_fire_grow_and_crackle_at_once_and_the_latch_closes_2_s_later()
    {
        var (f, spot, fire) = Fire();
        using var _ = f;
        var wood = Put(f, spot, "Wood");
        Assert.True(fire.fire!.GetBool("motion"));
        Assert.True(fire.crackle!.isPlaying);
        Assert.False(fire.run_one_time);
        // Slightly more than 2 s, so that the step on which the latch closes is surely past.
        f.StepSeconds(2.05f);
        Assert.True(fire.run_one_time);

        Take(f, wood);
        // With the latch closed, the fire goes out on the very step that finds the place empty,
        // and the latch opens again.
        Assert.False(fire.fire.GetBool("motion"));
        Assert.False(fire.crackle.isPlaying);
        Assert.False(fire.run_one_time);
    }

    [Fact]
    public void Fuel_taken_away_within_2_s_keeps_the_fire_up_until_the_latch_closes_and_fresh_fuel_relights_it()
    {
        var (f, spot, fire) = Fire();
        using var _ = f;
        var wood = Put(f, spot, "Wood");
        f.StepSeconds(1f);
        Take(f, wood);
        // One second in, the latch is still open, so the missing wood has no effect yet.
        Assert.True(fire.fire!.GetBool("motion"));
        // Brings the time since the wood arrived to just over 2.1 s; the latch closes at 2 s and
        // the empty place then puts the fire out.
        f.StepSeconds(1.1f);
        Assert.False(fire.fire.GetBool("motion"));
        Assert.False(fire.run_one_time);

        Put(f, spot, "Wood");
        Assert.True(fire.fire.GetBool("motion"));
        f.StepSeconds(1f);
        Assert.False(fire.run_one_time); // no latch left over from the first log closes it early
    }
}
