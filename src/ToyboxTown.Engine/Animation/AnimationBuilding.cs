namespace ToyboxTown.Engine;

/// <summary>
/// Builds clips and controllers in code (tests, tools), in the same form the clip and controller files load into.
/// Key values: position [x, y, z] (local), rotation [x, y, z] degrees (local Euler), scale [x, y, z], alpha [a],
/// active [1 or 0]; sprite tracks take sprite names.
/// </summary>
public static class AnimationBuilding
{
    /// <summary>Adds a track of <paramref name="property"/> ("position", "rotation", "scale", "alpha", "active").</summary>
    public static AnimationClip WithTrack(this AnimationClip clip, string path, string property,
        params (float time, float[] value)[] keys)
    {
        var track = new AnimationTrack { path = path, property = property };
        track.keys.AddRange(keys);
        track.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        clip.Tracks.Add(track);
        return clip;
    }

    /// <summary>Adds a sprite track: at each time the child's sprite view shows the named sprite.</summary>
    public static AnimationClip WithSpriteTrack(this AnimationClip clip, string path, params (float time, string sprite)[] keys)
    {
        var track = new AnimationTrack { path = path, property = "sprite" };
        foreach (var (time, sprite) in keys)
        {
            var index = track.spriteNames.IndexOf(sprite);
            if (index < 0) { index = track.spriteNames.Count; track.spriteNames.Add(sprite); }
            track.keys.Add((time, [index]));
        }
        track.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        clip.Tracks.Add(track);
        return clip;
    }

    /// <summary>Adds an event calling <paramref name="function"/> (with an optional argument) at a time.</summary>
    public static AnimationClip WithEvent(this AnimationClip clip, float time, string function, string? argument = null)
    {
        clip.Events.Add(new AnimationEvent(time, function, argument));
        clip.Events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return clip;
    }

    public static AnimatorController WithClips(this AnimatorController controller, params AnimationClip[] clips)
    {
        controller.animationClips.AddRange(clips);
        return controller;
    }

    public static AnimatorController WithBool(this AnimatorController controller, string parameter, bool value = false)
    {
        controller.BoolParameters[parameter] = value;
        return controller;
    }

    /// <summary>From state <paramref name="from"/> ("*" any) to <paramref name="to"/> when the parameter has the value.</summary>
    public static AnimatorController WithTransition(this AnimatorController controller, string from, string to,
        string parameter, bool value)
    {
        controller.Transitions.Add(new AnimatorTransition(from, to, parameter, value));
        return controller;
    }
}
