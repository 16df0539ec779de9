/*
 * Checks what happens to a node marked with KeepAcrossLoads when another scene replaces its own.
 * Ticker counts its hooks, routine resumes and delayed calls, and stays readable after its node is
 * destroyed, so kept and discarded instances can be compared. Marking has to happen before the
 * load is applied, which is at the start of the step after Load.
 */
using System.Collections;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class KeptNodeTests
{
    private sealed class Ticker : Behaviour
    {
        public int Resumes, Calls, Enables, Disables;
        public bool Destroyed;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
        protected override void OnDestroyed() => Destroyed = true;
        public void Later() => Calls++;
        public IEnumerator Loop()
        {
            while (true)
            {
                // Waits before counting, so Resumes is the number of completed waits and stays 0
                // if the routine is cut off early.
                yield return Wait.RealSeconds(0.1f);
                Resumes++;
            }
        }
    }

    [Fact]
    public void Routines_delayed_calls_and_tweens_of_kept_nodes_survive_a_load_and_the_scenes_own_do_not()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.Register("B", _ => { });
        Ticker kept = null!, local = null!;
        host.Scenes.LoadNow("A", s =>
        {
            kept = s.CreateNode("Kept").AddComponent<Ticker>();
            local = s.CreateNode("Local").AddComponent<Ticker>();
        });
        kept.Node.KeepAcrossLoads();
        foreach (var t in new[] { kept, local })
        {
            t.StartRoutine(t.Loop());
            t.Invoke(nameof(Ticker.Later), 0.5f);
            t.Node.TweenPositionX(5f, 1f);
        }
        // Three frames get all the work under way but finish none of it, so the load hits a
        // pending wait, call and tween.
        host.StepFrames(3);
        host.Scenes.Load("B");
        host.StepFrames(60);
        // With frames of 1/60 s, the 63 frames make 1.05 s, enough for about ten waits of 0.1 s.
        // Nine leaves room for waits that end a frame late.
        Assert.True(kept.Resumes >= 9);
        Assert.Equal(1, kept.Calls);
        Assert.Equal(5f, kept.Node.Position.X, 3);
        // The call was due at 0.5 s, long after the scene was replaced.
        Assert.Equal(0, local.Calls);
        Assert.True(local.Destroyed);
    }

    [Fact]
    public void A_kept_node_still_reaches_the_host_after_a_load()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.Register("B", _ => { });
        Ticker kept = null!;
        host.Scenes.LoadNow("A", s => kept = s.CreateNode("Kept").AddComponent<Ticker>());
        kept.Node.KeepAcrossLoads();
        host.Scenes.Load("B");
        host.Step();
        kept.Node.SetActive(false);
        // Exactly one disable, caused by the line above, so the load itself did not disable the
        // kept node. The count of two enables below shows the same for enabling.
        Assert.Equal(1, kept.Disables);
        kept.Node.SetActive(true);
        Assert.Equal(2, kept.Enables);
        var added = kept.Node.AddComponent<Ticker>();
        Assert.Equal(1, added.Enables);
        Node.Destroy(kept.Node);
        host.Step();
        Assert.True(kept.Destroyed);
        Assert.Empty(host.Scenes.Kept);
    }
}
