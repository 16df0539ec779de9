/*
 * Checks the sound manager through the audio probe, which records events in order, so the expected
 * arrays fix both the sounds and their sequence. Effects go out as one-shots and may overlap,
 * while loops share a single source, where starting one stops the other.
 */
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

public sealed class SoundManagerTests
{
    private static IEnumerable<string> Heard(PlayFixture f) => f.Host.Audio.Probe.Select(e => $"{e.Event} {e.Clip}");

    [Fact]
    public void Effects_overlap_on_the_effect_source()
    {
        using var f = new PlayFixture();
        f.Sound.PlayEffect(f.Clip("pop"));
        f.Sound.PlayEffect(f.Clip("clink"));
        Assert.Equal(new[] { "oneshot pop", "oneshot clink" }, Heard(f));
    }

    [Fact]
    public void A_new_loop_replaces_the_old_one_and_stop_clears_it()
    {
        using var f = new PlayFixture();
        var a = f.Clip("a");
        f.Sound.PlayLoop(a);
        f.Sound.PlayLoop(f.Clip("b"));
        Assert.Equal("b", f.Sound.loopSource!.clip!.name);
        Assert.True(f.Sound.loopSource.isPlaying);
        f.Sound.StopLoop();
        Assert.False(f.Sound.loopSource.isPlaying);
        Assert.Null(f.Sound.loopSource.clip);
        f.Host.Step();
        f.Sound.PlayLoop(a);
        // Clip a had been started before, so time 0 shows that a loop begins afresh instead of
        // resuming.
        Assert.Equal(0f, f.Sound.loopSource.time);
        Assert.Equal(new[] { "play a", "stop a", "play b", "stop b", "play a" }, Heard(f));
    }

    [Fact]
    public void A_cheer_up_plays_a_random_cheer_with_the_hit_effect_and_without_cheers_only_the_hit()
    {
        using var f = new PlayFixture();
        f.Sound.hitPSEffect = f.Clip("hit");
        f.Sound.PlayCherUp();
        f.Sound.arrayOfCheerUps = new[] { f.Clip("yay") };
        f.Sound.PlayCherUp();
        // The first hit belongs to the call without cheers. With a single cheer in the array the
        // random pick is certain, so the second call gives yay, then hit.
        Assert.Equal(new[] { "oneshot hit", "oneshot yay", "oneshot hit" }, Heard(f));
        Assert.Same(f.Sound, SoundManager.instance);
    }
}
