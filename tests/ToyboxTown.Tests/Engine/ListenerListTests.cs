/*
 * Checks what ListenerList does when the list changes during a call. The listeners here remove,
 * add, clear, throw or call the list again from inside a running call, and log what they saw into
 * local variables. The asserts then compare that log with the order expected from a snapshot taken
 * when the outermost call began.
 */
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

/// <summary>A listener list is called like a multicast delegate: in order, as it was when the call began.</summary>
public sealed class ListenerListTests
{
    [Fact]
    public void A_call_sees_the_listeners_as_they_were_when_it_began_and_changes_apply_after_it()
    {
        var calls = new List<string>();
        var list = new ListenerList<Action>();
        Action b = () => calls.Add("b");
        Action d = () => calls.Add("d");
        // Runs first and edits the list mid-call: b, already removed, must still run and d must
        // not. The second call gives a, c, d; it also adds a second d, which only a third call
        // would show.
        list.Add(() =>
        {
            calls.Add("a");
            list.Remove(b);
            list.Add(d);
        });
        list.Add(b);
        list.Add(() => calls.Add("c"));

        list.Call(static l => l());
        Assert.Equal(["a", "b", "c"], calls);
        calls.Clear();
        list.Call(static l => l());
        Assert.Equal(["a", "c", "d"], calls);
    }

    [Fact]
    public void Remove_takes_the_last_equal_listener_as_minus_equals_does_and_ignores_null_and_strangers()
    {
        var calls = new List<string>();
        var list = new ListenerList<Action<string>>();
        Action<string> x = s => calls.Add("x" + s);
        list.Add(x);
        list.Add(s => calls.Add("y" + s));
        list.Add(x);
        list.Add(null);
        // Removes from the end: x, y, x becomes x, y. Taking the first x instead would log "y!"
        // before "x!".
        Assert.True(list.Remove(x));
        Assert.False(list.Remove(s => calls.Add("stranger")));
        Assert.False(list.Remove(null));

        list.Call("!", static (l, s) => l(s));
        Assert.Equal(["x!", "y!"], calls);
    }

    [Fact]
    public void A_listener_that_throws_stops_the_call_and_the_changes_made_before_still_apply()
    {
        var list = new ListenerList<Action>();
        var late = 0;
        // The throw keeps the second listener from adding 100, yet the clear and the add still
        // take effect. Only the counting listener is left, so the next call ends at 1 without
        // throwing.
        list.Add(() =>
        {
            list.Clear();
            list.Add(() => late++);
            throw new InvalidOperationException("boom");
        });
        list.Add(() => late += 100);

        Assert.Throws<InvalidOperationException>(() => list.Call(static l => l()));
        Assert.Equal(0, late);
        list.Call(static l => l());
        Assert.Equal(1, late);
        Assert.Single(list);
    }

    [Fact]
    public void A_call_made_inside_a_call_sees_the_same_listeners_and_changes_wait_for_the_outer_one()
    {
        var calls = new List<string>();
        var list = new ListenerList<Action<int>>();
        list.Add(depth =>
        {
            calls.Add($"outer{depth}");
            // Stops the recursion: only depth 0 adds a listener and calls again. The inner call
            // runs to its end before the outer one reaches its second listener, hence second1
            // before second0.
            if (depth > 0) return;
            list.Add(d => calls.Add($"new{d}"));
            list.Call(1, static (l, d) => l(d));
        });
        list.Add(depth => calls.Add($"second{depth}"));

        list.Call(0, static (l, d) => l(d));
        Assert.Equal(["outer0", "outer1", "second1", "second0"], calls);
        Assert.Equal(3, list.Count);
    }
}
