using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The scene's service for short effects (any number overlap on <see cref="effectSource"/>) and for one looping
/// clip on <see cref="loopSource"/>. No queue, no priorities, no fading: every operation acts at once.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>The service of the current scene; a later scene's service replaces it.</summary>
    public static SoundManager? instance;

    public AudioSource? effectSource;

    /// <summary>Plays the clip given to <see cref="PlayLoop"/>; whether it repeats is the source's own loop setting.</summary>
    public AudioSource? loopSource;

    public AudioClip? buttonClick;
    public AudioClip? SelectClick;
    public AudioClip? hitPSEffect;
    public AudioClip[] arrayOfCheerUps = Array.Empty<AudioClip>();
    public AudioClip? LetsPlay;

    protected override void OnCreate() => instance = this;

    /// <summary>Plays <paramref name="x"/> once on the effect source, on top of whatever it already plays.</summary>
    public void PlayEffect(AudioClip? x) => effectSource?.PlayOneShot(x);

    /// <summary>Starts <paramref name="x"/> from its beginning on the loop source, replacing the clip it played.</summary>
    public void PlayLoop(AudioClip? x)
    {
        if (loopSource == null) return;
        loopSource.Stop();
        loopSource.clip = x;
        loopSource.Play();
    }

    /// <summary>Silences the loop source and clears its clip.</summary>
    public void StopLoop()
    {
        if (loopSource == null) return;
        loopSource.Stop();
        loopSource.clip = null;
    }

    /// <summary>A random cheer-up and the hit effect, together.</summary>
    public void PlayCherUp()
    {
        // An empty cheer-up list would make the random pick fail; the hit effect still plays.
        if (arrayOfCheerUps.Length > 0) PlayEffect(arrayOfCheerUps[Rng.Range(0, arrayOfCheerUps.Length)]);
        PlayEffect(hitPSEffect);
    }
}
