using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>
/// A <see cref="PlayFixture"/> with the scene's numbered sound slots (slot i plays clip "slot{i}") and the
/// background music, for the seats, rides and props that play slots and fade the music. Riders and items are plain
/// nodes put on or taken off a seat point, which is all the seats watch.
/// </summary>
internal sealed class SlotWorld : IDisposable
{
    public readonly PlayFixture F;
    public sound_controller Sounds = null!;
    public BgSoundController MusicPlayer = null!;

    public SlotWorld(Action<Scene, SlotWorld> build)
    {
        F = new PlayFixture(build: (s, f) =>
        {
            _building = s;
            Sounds = ShellWorld.SoundController(s);
            MusicPlayer = ShellWorld.Music(s);
            build(s, this);
        });
        _building = null;
        F.Host.StepFrames(1);
    }

    public GameHost Host => F.Host;

    private Scene? _building;

    public Scene Scene => _building ?? F.Scene;

    public AudioSource Slot(int i) => Sounds.sounds[i];

    public AudioSource Music => MusicPlayer.audioSource!;

    /// <summary>How often slot <paramref name="i"/> has been started.</summary>
    public int Played(int i) => Host.Audio.Probe.Count(e => e.Clip == "slot" + i && e.Event == "play");

    /// <summary>The slots started, in order, without the UI click.</summary>
    public int[] PlayedSlots() => Host.Audio.Probe.Where(e => e.Event == "play" && e.Clip.StartsWith("slot", StringComparison.Ordinal))
        .Select(e => int.Parse(e.Clip[4..], System.Globalization.CultureInfo.InvariantCulture)).Where(i => i != 13).ToArray();

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(float seconds) => F.StepSeconds(seconds);

    public Node NewNode(string name, Node? parent = null, Vector3 at = default)
    {
        var n = Scene.CreateNode(name, parent);
        n.LocalPosition = at;
        return n;
    }

    /// <summary>A rider (or an item) sits down on a seat point; the seat notices it in the next frame update.</summary>
    public Node SitOn(Node seat, string name = "Rider")
    {
        var rider = NewNode(name);
        rider.SetParent(seat, keepWorld: false);
        Step();
        return rider;
    }

    /// <summary>The rider gets up and goes elsewhere in the scene.</summary>
    public void GetUp(Node rider)
    {
        rider.SetParent(null, keepWorld: true);
        Step();
    }

    public void Dispose() => F.Dispose();
}
