/*
 * Rides the circle_swings carousel on simulated time and checks positions, drawing order, sounds
 * and rider colliders. Ride builds four cars on four stations plus a button that carries the
 * component; Press starts a ride, and StepSeconds moves it on. A ride waits one second, makes four
 * turns one second apart, and ends 5.5 seconds after the press. The tests place their steps just
 * before and after those moments, so a change to the ride's timing means working out their sums
 * again.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class SwingsRideTests
{
    /// <summary>
    /// Well away from the stations, which reach no further than 3 to the side, so a press here hits
    /// the button and no car.
    /// </summary>
    private static readonly Vector3 ButtonAt = new(5, -3, 0);

    private sealed class Ride : IDisposable
    {
        public readonly SlotWorld W;
        public circle_swings Swings = null!;
        /// <summary>
        /// Five slots so that the index equals the car's number; slot 0 stays null, and so does
        /// Seats[1], because car 1 carries no horse or seat.
        /// </summary>
        public readonly Node[] Cars = new Node[5];
        public readonly Node[] Stations = new Node[5];
        public readonly Node[] Seats = new Node[5];
        public Node Button = null!;

        public Ride()
        {
            W = new SlotWorld((s, w) =>
            {
                // Entry 0 is only filler. Stations 1 to 4 run clockwise: top, right, bottom, left,
                // and car k starts on station k.
                var at = new[] { Vector3.Zero, new(0, 1, 0), new(3, 0, 0), new(0, -1, 0), new(-3, 0, 0) };
                for (var k = 1; k <= 4; k++)
                {
                    Stations[k] = w.NewNode("pos" + k, at: at[k]);
                    Cars[k] = w.NewNode("toy" + k, at: at[k]);
                    Cars[k].AddComponent<SpriteView>();
                    if (k == 1) continue;
                    var horse = w.NewNode("horse" + k, Cars[k]);
                    horse.AddComponent<SpriteView>();
                    Seats[k] = w.NewNode("seat" + k, horse);
                    Seats[k].AddComponent<SortingGroup>();
                }
                Button = w.NewNode("Button", at: ButtonAt);
                Button.AddComponent<SpriteView>();
                Button.AddComponent<BoxCollider>(b => b.size = new Vector2(1, 1));
                Swings = Button.AddComponent<circle_swings>(c =>
                {
                    (c.toy1, c.toy2, c.toy3, c.toy4) = (Cars[1], Cars[2], Cars[3], Cars[4]);
                    (c.pos1, c.pos2, c.pos3, c.pos4) = (Stations[1], Stations[2], Stations[3], Stations[4]);
                    // The horse is the first child created under its car, so GetChild(0) finds it;
                    // a node added to the car before it would break this and Depth.
                    c.horse2 = Cars[2].GetChild(0).GetComponent<SpriteView>();
                    c.horse3 = Cars[3].GetChild(0).GetComponent<SpriteView>();
                    c.horse4 = Cars[4].GetChild(0).GetComponent<SpriteView>();
                    c.horse22 = new SortingGroup?[] { Seats[2].GetComponent<SortingGroup>() };
                    c.horse33 = new SortingGroup?[] { Seats[3].GetComponent<SortingGroup>() };
                    c.horse44 = new SortingGroup?[] { Seats[4].GetComponent<SortingGroup>() };
                    c.btn_to_play = Button;
                });
            });
        }

        public void Press()
        {
            W.F.Press(ButtonAt);
            W.F.Release();
        }

        /// <summary>A rider with a collider of its own on car k's seat.</summary>
        public Collider Rider(int k)
        {
            // Use k from 2 to 4, since car 1 has no seat. Sitting under the seat is what lets the
            // ride find this collider when it starts.
            var rider = W.NewNode("Rider" + k, Seats[k]);
            return rider.AddComponent<BoxCollider>();
        }

        /// <summary>
        /// Car 1 reports -1 for horse and seat, so its result can be compared by the car value
        /// only, while the others compare as whole tuples.
        /// </summary>
        public (int car, int horse, int seat) Depth(int k) => (Cars[k].GetComponent<SpriteView>()!.sortingOrder,
            k == 1 ? -1 : Cars[k].GetChild(0).GetComponent<SpriteView>()!.sortingOrder,
            k == 1 ? -1 : Seats[k].GetComponent<SortingGroup>()!.sortingOrder);

        public float ButtonAlpha => Button.GetComponent<SpriteView>()!.color.a;

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Each_station_has_its_depth_layer_back_behind_the_sides_behind_the_front()
    {
        // Each tuple is car, horse, seat in rising order, so a rider's seat is drawn over its
        // horse and the horse over its car. The two sides, 2 and 4, share one layer.
        Assert.Equal((1, 2, 3), circle_swings.DepthOfStation(1));
        Assert.Equal((3, 4, 5), circle_swings.DepthOfStation(2));
        Assert.Equal((4, 5, 6), circle_swings.DepthOfStation(3));
        Assert.Equal((3, 4, 5), circle_swings.DepthOfStation(4));
    }

    [Fact]
    public void Four_turns_move_every_car_on_a_station_with_its_depth_at_once_for_the_back_and_on_arrival_otherwise()
    {
        using var r = new Ride();
        r.Press();
        Assert.True(r.Swings.IsRiding);
        Assert.Equal(0.4f, r.ButtonAlpha, 3);
        Assert.False(r.Button.GetComponent<Collider>()!.enabled);

        // Where each car stands after turn t (t = 1..4), and what the car bound for the back shows at once.
        int[][] stationAfterTurn = { new[] { 2, 3, 4, 1 }, new[] { 3, 4, 1, 2 }, new[] { 4, 1, 2, 3 }, new[] { 1, 2, 3, 4 } };
        r.W.StepSeconds(1f); // turn 1 starts
        for (var turn = 0; turn < 4; turn++)
        {
            // Entry k - 1 is where car k stands after this turn. In turn 1 the row { 2, 3, 4, 1 }
            // takes car 4 to station 1, the back. In the last turn car 1 goes there itself, so the
            // loop from 2 finds no car to check.
            var stations = stationAfterTurn[turn];
            // Just after the turn began: the car bound for the back (not car 1) is already drawn behind.
            for (var k = 2; k <= 4; k++)
                if (stations[k - 1] == 1 && turn < 3)
                    Assert.Equal(circle_swings.DepthOfStation(1), r.Depth(k));
            // By 0.6 seconds into the turn the cars have arrived, so those not bound for the back
            // have taken their new depth too.
            r.W.StepSeconds(0.6f);
            for (var k = 1; k <= 4; k++)
            {
                PlayFixture.Near(r.Stations[stations[k - 1]].Position, r.Cars[k].Position);
                var depth = circle_swings.DepthOfStation(stations[k - 1]);
                if (k == 1) Assert.Equal(depth.car, r.Depth(1).car);
                else Assert.Equal(depth, r.Depth(k));
            }
            // Fills the turn up to one second (0.6 + 0.4), so the next pass begins right where the
            // next turn does.
            r.W.StepSeconds(0.4f);
        }
    }

    [Fact]
    public void A_ride_lasts_five_and_a_half_seconds_and_a_second_press_meanwhile_starts_nothing()
    {
        using var r = new Ride();
        var rider = r.Rider(2);
        r.Press();
        Assert.False(rider.enabled);
        r.W.StepSeconds(2.5f);
        // The button's collider is off, but a press on the ride's own node from code must not overlap rides either.
        r.Button.GetComponent<Collider>()!.enabled = true;
        r.Press();
        // 2.5 + 2.9 is 5.4 seconds, just before the end; the 0.2 below makes 5.6, just after it. A
        // ride restarted by the second press would still be running then.
        r.W.StepSeconds(2.9f);
        Assert.True(r.Swings.IsRiding);
        Assert.False(rider.enabled);
        r.W.StepSeconds(0.2f);
        Assert.False(r.Swings.IsRiding);
        Assert.True(rider.enabled);
        Assert.Equal(1f, r.ButtonAlpha);
        Assert.True(r.Button.GetComponent<Collider>()!.enabled);
        Assert.Equal(4, r.W.Played(38));
        // A second ride begun at 2.5 seconds would run until 8.0; waiting until 8.6 would bring
        // out its extra turn sounds.
        r.W.StepSeconds(3f);
        Assert.Equal(4, r.W.Played(38));
    }

    [Fact]
    public void Riders_call_out_every_turn_in_their_order_and_an_empty_ride_plays_only_its_turn_sound()
    {
        using (var empty = new Ride())
        {
            empty.Press();
            // Six seconds cover the whole 5.5 second ride, so all four turns have sounded.
            empty.W.StepSeconds(6f);
            Assert.Equal(new[] { 38, 38, 38, 38 }, empty.W.PlayedSlots());
        }
        using var r = new Ride();
        circle_swings.female_sit = true; // first frame already past: the flags stand as the seats set them
        circle_swings.male_sit3 = true;
        r.Press();
        r.W.StepSeconds(6f);
        // Turn 1 calls the riders before the turn sound; the later turns after it.
        Assert.Equal(new[] { 26, 51, 38, 38, 26, 51, 38, 26, 51, 38, 26, 51 }, r.W.PlayedSlots());
    }

    [Fact]
    public void A_rider_taken_off_mid_ride_can_be_picked_up_again_and_one_seated_meanwhile_is_left_alone()
    {
        using var r = new Ride();
        var first = r.Rider(2);
        r.Press();
        r.W.StepSeconds(2f);
        first.Node.SetParent(null, keepWorld: true); // taken away while it could not be touched
        // Seated after the press, so the ride never turned this collider off and must not touch it
        // at the end. The first rider is the reverse: no longer under a seat, it can be turned on
        // again only if the ride remembers it from the press.
        var late = r.Rider(3);
        r.W.StepSeconds(4f);
        Assert.True(first.enabled);
        Assert.True(late.enabled);
    }

    [Fact]
    public void A_paused_game_holds_the_ride_where_it_is()
    {
        using var r = new Ride();
        r.Press();
        // Turn 1 began at 1.0, so the cars are 0.2 seconds into their move and a pause that leaked
        // time would shift them.
        r.W.StepSeconds(1.2f);
        var held = r.Cars[2].Position;
        Time.Scale = 0f;
        r.W.StepSeconds(3f);
        Assert.Equal(held, r.Cars[2].Position);
        Assert.True(r.Swings.IsRiding);
        Time.Scale = 1f;
        // Only unpaused time counts: 1.2 + 4.4 is 5.6 seconds, just past the end of the ride.
        r.W.StepSeconds(4.4f);
        Assert.False(r.Swings.IsRiding);
    }
}
