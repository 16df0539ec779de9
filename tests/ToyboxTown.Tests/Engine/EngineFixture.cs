using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

/// <summary>Headless hosts for the engine core tests: a quiet host with an empty scene, exceptions surfacing.</summary>
internal static class EngineFixture
{
    public static GameHost NewHost(Action<Scene>? build = null, bool catchExceptions = false)
    {
        var host = new GameHost(new HeadlessBackend(), new HostOptions { Quiet = true })
        {
            CatchExceptions = catchExceptions,
        };
        host.Scenes.LoadNow("T", s => build?.Invoke(s));
        return host;
    }

    /// <summary>Runs frames until at least this many seconds of the headless clock passed.</summary>
    public static void StepSeconds(this GameHost host, float seconds)
    {
        var frames = (int)MathF.Round(seconds * 60f);
        host.StepFrames(frames);
    }
}
