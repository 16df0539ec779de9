/*
 * Builds small scenes in which colliders overlap, presses one point and checks which object
 * answers. The answer is read from ItemMover.selectedItem, from a generator's currentIndexToActive
 * or from GameManager.Instance.ForMiniGame. Each scene is stepped once before its first press.
 * CrateAndApple supplies the scene for the two generator tests, and the other two tests build
 * their own.
 */
using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>Which of several overlapping colliders a press goes to (docs/architecture.md, "Which collider a press reaches").</summary>
public sealed class PressRoutingTests
{
    /// <summary>
    /// The crate and the apple share this point, so their sorting orders are what tells them apart
    /// when it is pressed.
    /// </summary>
    private static readonly Vector3 CrateAt = new(0, 1, 0);

    /// <summary>
    /// Creates the fixture but doesn't dispose it: the caller takes ownership, as both tests do
    /// with using. The crate and apple variables are filled by the build callback, which has run by
    /// the time the constructor returns.
    /// </summary>
    private static (PlayFixture, ObjectGenerator, Interactable) CrateAndApple(int crateOrder, int appleOrder)
    {
        ObjectGenerator crate = null!;
        Interactable apple = null!;
        var f = new PlayFixture(build: (s, fx) =>
        {
            fx.Ground("Floor", -2);
            // The crate's one pooled item lies at (-6, 3), well away from the pressed point, so it
            // can't take the press itself.
            var pooled = fx.Item("Pooled", new Vector3(-6, 3, 0));
            crate = ShopParts.Crate(fx, CrateAt, new[] { pooled }, ShopParts.Point(fx, "Spawn", new Vector3(3, 0, 0)),
                order: crateOrder);
            apple = fx.Item("Apple", CrateAt, appleOrder);
        });
        f.Host.Step();
        return (f, crate, apple);
    }

    [Fact]
    public void A_draggable_lying_in_front_of_a_generator_is_picked_and_the_generator_stays_quiet()
    {
        var (f, crate, apple) = CrateAndApple(crateOrder: 1, appleOrder: 5);
        using var _ = f;
        f.Press(CrateAt);
        Assert.Same(apple.Node, ItemMover.selectedItem);
        // An index still at 0 and a pooled object still inactive show that the generator handed
        // nothing out, besides not being selected.
        Assert.Equal(0, crate.currentIndexToActive);
        Assert.False(crate.arrayOfObjectsHolding[0].ActiveSelf);
    }

    [Fact]
    public void A_generator_drawn_in_front_of_a_draggable_answers_alone()
    {
        var (f, crate, apple) = CrateAndApple(crateOrder: 8, appleOrder: 5);
        using var _ = f;
        f.Press(CrateAt);
        Assert.Null(ItemMover.selectedItem);
        Assert.Equal(1, crate.currentIndexToActive);
        f.Release();
        // Gives anything set moving by the press or release 0.7 s to finish, so that the apple's
        // unchanged position means it was left alone.
        f.StepSeconds(0.7f);
        PlayFixture.Near(CrateAt, apple.Node.Position);
    }

    [Fact]
    public void A_thread_handler_on_the_grab_part_raises_the_strings_and_the_object_is_picked()
    {
        AttacherObjects balloon = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            var anchor = ShopParts.Point(fx, "Anchor", new Vector3(0, -2, 0));
            balloon = ThreadAttacherTests.Balloon(fx, Vector3.Zero, ThreadAttacherTests.ThreadTemplate(), anchor);
            // The grab part is a child of the balloon and carries the ThreadHandler. One press
            // must therefore do two things: the handler lifts the thread to Drag_Layer, and the
            // balloon above it in the tree becomes the selected item.
            var grab = ShopParts.Prop(fx, "Grab", new Vector3(0, 0.3f, 0), 0.5f, 7, balloon.Node);
            grab.AddComponent<ThreadHandler>();
        });
        f.Host.Step();
        f.Press(new Vector3(0, 0.25f, 0));
        Assert.Same(balloon.Node, ItemMover.selectedItem);
        Assert.Equal("Drag_Layer", balloon.Thread!.Node.GetComponent<LineView>()!.sortingLayer);
        Assert.Equal(6, balloon.Thread.Node.GetComponent<LineView>()!.sortingOrder);
    }

    [Fact]
    public void A_toy_in_the_trolley_is_picked_out_of_it_while_the_trolley_itself_rolls_when_pressed_elsewhere()
    {
        Interactable toy = null!;
        Node trolley = null!;
        using var f = new PlayFixture(build: (s, fx) =>
        {
            trolley = ShopParts.Prop(fx, "Trolley", new Vector3(0, -3.83f, 0), 1f, 9);
            trolley.LocalScale = new Vector3(3, 2, 1);
            trolley.AddComponent<trollymove>();
            var basket = fx.Area("Basket", Vector3.Zero, new Vector2(0.5f, 0.5f), new[] { Vector3.Zero }, parent: trolley);
            toy = fx.Item("Toy", Vector3.Zero, 4, parent: basket.arrayOfPoints[0], configure: i => i.ChildOfPAO = true);
            // The trolley is scaled 3 by 2, so 0.2 by 0.3 makes the toy 0.6 both ways (3 × 0.2 and
            // 2 × 0.3) as long as nothing between them scales. That leaves plenty of trolley
            // around the toy to press.
            toy.Node.LocalScale = new Vector3(0.2f, 0.3f, 1);
        });
        f.Host.Step();
        f.Press(new Vector3(0, -3.83f, 0));
        Assert.Same(toy.Node, ItemMover.selectedItem); // drawn behind the trolley's front, still the toy
        Assert.False(GameManager.Instance.ForMiniGame);
        // The toy's drag has to end and settle first, otherwise the second press would meet a
        // selection that is still set.
        f.Release();
        f.StepSeconds(0.7f);

        // This point is 1.2 to the right of the toy's centre, beyond the small toy but still on
        // the wide trolley, so the trolley answers and no item is selected.
        f.Press(new Vector3(1.2f, -3.5f, 0));
        Assert.True(GameManager.Instance.ForMiniGame);
        Assert.Null(ItemMover.selectedItem);
        f.Release();
    }
}
