using System.Collections;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = new();
        protected override void OnCreate() => Log.Add("create");
        protected override void OnEnable() => Log.Add("enable");
        protected override void OnFirstFrame()
        {
            Log.Add("first");
            StartRoutine(Body());
            Invoke(nameof(Later), 0f);
        }
        protected override void OnFrame() => Log.Add("frame");
        protected override void OnDisable() => Log.Add("disable");
        protected override void OnDestroyed() => Log.Add("destroyed");
        private void Later() => Log.Add("delayed");
        private IEnumerator Body()
        {
            Log.Add("routine-start");
            yield return null;
            Log.Add("routine-resume");
        }
    }

    [Fact]
    public void One_frame_runs_first_frame_then_update_then_routines_then_delayed_calls()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        Recorder rec = null!;
        host.Scenes.LoadNow("T", s => rec = s.CreateNode("a").AddComponent<Recorder>());
        host.Scenes.Current!.Roots[0].AddComponent<Recorder>();
        rec = host.Scenes.Current.Roots[0].GetComponent<Recorder>()!;
        Assert.Equal(new[] { "create", "enable" }, rec.Log);
        host.Step();
        Assert.Equal(new[] { "create", "enable", "first", "routine-start", "frame", "delayed" }, rec.Log);
        host.Step();
        Assert.Equal(new[] { "frame", "routine-resume" }, rec.Log.Skip(6));
        Node.Destroy(rec.Node);
        Assert.DoesNotContain("destroyed", rec.Log);
        host.Step();
        Assert.Equal(new[] { "disable", "destroyed" }, rec.Log.TakeLast(2));
    }

    [Fact]
    public void Behaviour_on_inactive_node_is_created_when_first_activated()
    {
        using var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true });
        host.Scenes.LoadNow("T", _ => { });
        var node = host.Scenes.Current!.CreateNode("n");
        node.SetActive(false);
        var rec = node.AddComponent<Recorder>();
        Assert.Empty(rec.Log);
        node.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, rec.Log);
        node.SetActive(false);
        Assert.Equal("disable", rec.Log[^1]);
    }
}
