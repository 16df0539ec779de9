/*
 * Checks how GameEvent keeps and calls its listeners: in order of adding, with duplicates allowed,
 * and with changes made during a raise taking effect only at the next one. The last test ties an
 * event to a behaviour that subscribes in OnEnable and unsubscribes in OnDisable.
 */
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class GameEventTests
{
    [Fact]
    public void Listeners_run_in_the_order_they_were_added_and_an_empty_event_does_nothing()
    {
        var calls = new List<string>();
        var e = new GameEvent<int>();
        e.Raise(1); // no listeners: nothing happens
        e.Add(v => calls.Add($"a{v}"));
        Action<int> b = v => calls.Add($"b{v}");
        e.Add(b);
        e.Add(b);
        e.Raise(7);
        Assert.Equal(new[] { "a7", "b7", "b7" }, calls);

        // Remove takes out one registration, not both: b was added twice and is still heard once
        // below.
        e.Remove(b);
        e.Remove(_ => { }); // not listening: ignored
        calls.Clear();
        e.Raise(8);
        Assert.Equal(new[] { "a8", "b8" }, calls);
    }

    [Fact]
    public void A_listener_removing_itself_or_others_while_raised_is_safe()
    {
        var calls = new List<string>();
        var e = new GameEvent();
        Action? second = null, third = null;
        Action first = () => calls.Add("first");
        // Changes the listener list in the middle of a raise. It removes itself as well, so "late"
        // is added only once and two listeners remain: first and late.
        second = () =>
        {
            calls.Add("second");
            e.Remove(second!);
            e.Remove(third!);
            e.Add(() => calls.Add("late"));
        };
        third = () => calls.Add("third");
        e.Add(first);
        e.Add(second);
        e.Add(third);

        e.Raise();
        Assert.Equal(new[] { "first", "second", "third" }, calls); // this raise keeps its listeners
        calls.Clear();
        e.Raise();
        Assert.Equal(new[] { "first", "late" }, calls);
        Assert.Equal(2, e.Count);
    }

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Static, so listeners left by an earlier host would still count; the test clears it
        /// before creating its own.
        /// </summary>
        public static readonly GameEvent Touched = new();
        public int Heard;
        protected override void OnEnable() => Touched.Add(OnTouched);
        protected override void OnDisable() => Touched.Remove(OnTouched);
        private void OnTouched() => Heard++;
    }

    [Fact]
    public void A_behaviour_listening_while_enabled_stops_hearing_when_disabled()
    {
        Listener.Touched.Clear();
        Listener l = null!;
        using var host = EngineFixture.NewHost(s => l = s.CreateNode("L").AddComponent<Listener>());
        Listener.Touched.Raise();
        // Setting the flag runs OnDisable at once, without a step, so the second Raise finds no
        // listener.
        l.enabled = false;
        Listener.Touched.Raise();
        Assert.Equal(1, l.Heard);
        Assert.Equal(0, Listener.Touched.Count);
    }
}
