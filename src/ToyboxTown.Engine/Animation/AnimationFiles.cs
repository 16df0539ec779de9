/*
 * Turns JSON bytes into clips and controllers, gathering problems with their line numbers so that
 * one read can report many mistakes. Both readers parse to a JsonTree, stop early only if there is
 * no usable top-level object, then fill the result while checking it, and return it only when the
 * problem list is empty. ReadClip passes its tracks to ReadTrack, which uses KeyValue to bring the
 * accepted spellings of a value to one fixed layout per property. ReadController loads no clips
 * itself: it asks the caller's lookup for each name and checks transitions against the clips it
 * got.
 */
namespace ToyboxTown.Engine;

/// <summary>
/// Reads animation clip files (<c>NAME.anim.json</c>) and animator controller files (<c>NAME.controller.json</c>).
/// A clip: <c>{"length": 1, "loop": true, "tracks": [{"path": "Body/Arm", "property": "rotation", "keys":
/// [{"time": 0, "value": 10}, ...]}], "events": [{"time": 0.5, "function": "Step"}]}</c>. A controller:
/// <c>{"clips": ["idle", "walk"], "parameters": {"motion": false}, "transitions": [{"from": "idle", "to": "walk",
/// "parameter": "motion", "value": true}]}</c>; its first clip is the default pose.
/// </summary>
public static class AnimationFiles
{
    /// <summary>Properties a track may animate, with the number of values a key holds.</summary>
    public static readonly IReadOnlyDictionary<string, string> Properties = new Dictionary<string, string>
    {
        ["position"] = "[x, y] or [x, y, z] (local)",
        ["rotation"] = "degrees about z, or [x, y, z]",
        ["scale"] = "a number or [x, y] or [x, y, z]",
        ["sprite"] = "\"sprite:NAME\"",
        ["active"] = "true or false",
        ["alpha"] = "0 to 1 (the node's sprite views)",
    };

    /// <summary>
    /// Returns null when there is at least one problem, so a caller never receives a partly read
    /// clip; the problems list is set in either case.
    /// </summary>
    public static AnimationClip? ReadClip(string name, byte[] bytes, string file, out List<ContentProblem> problems)
    {
        // The local function below cannot capture an out parameter, so it adds through this second
        // reference to the same list.
        var found = problems = new List<ContentProblem>();
        void Problem(int line, string what) => found.Add(new ContentProblem(file, line, "", what));

        var tree = JsonTree.Parse(bytes, out var errorLine, out var error);
        if (tree == null) { Problem(errorLine, error!); return null; }
        if (!tree.IsObject) { Problem(tree.Line, "a clip must be an object"); return null; }

        var length = tree["length"];
        // Length is required but may be 0. When it is missing there is no line of its own to point
        // at, so the clip's line is reported.
        if (length is not { Kind: JsonKind.Number } || length.Number < 0) Problem(length?.Line ?? tree.Line, "length must be a number of seconds (0 or more)");
        var loop = tree["loop"];
        if (loop != null && loop.Kind != JsonKind.Bool) Problem(loop.Line, "loop must be true or false");
        // Catches misspelt keys, which would otherwise be ignored without a word; a wrong "loops"
        // would just leave the clip not looping.
        foreach (var (key, line, _) in tree.Members)
            if (key is not ("length" or "loop" or "tracks" or "events")) Problem(line, $"unknown clip key '{key}'");

        // Built even after a bad length or loop, with 0 and false standing in, so the tracks and
        // events below are still checked in the same run.
        var clip = new AnimationClip(name, (float)(length?.Number ?? 0), loop?.Bool ?? false);
        if (tree["tracks"] is { } tracks)
        {
            if (!tracks.IsArray) Problem(tracks.Line, "tracks must be an array");
            else foreach (var t in tracks.Items) ReadTrack(t, clip, Problem);
        }
        if (tree["events"] is { } events)
        {
            if (!events.IsArray) Problem(events.Line, "events must be an array");
            else
                foreach (var e in events.Items)
                {
                    var time = e["time"];
                    var function = e["function"];
                    var parameter = e["parameter"];
                    if (!e.IsObject || time is not { Kind: JsonKind.Number } || function is not { Kind: JsonKind.String } ||
                        string.IsNullOrEmpty(function.String))
                    {
                        Problem(e.Line, "an event must be {\"time\": seconds, \"function\": \"Name\"}");
                        continue;
                    }
                    // Events carry their argument as text, whatever its JSON kind. Numbers are
                    // written in the invariant culture because AnimationEventCall parses them that
                    // way: 0.5 becomes "0.5" on a machine that uses decimal commas too. A missing
                    // parameter, or one of another kind, becomes null, which the call turns into
                    // an empty string, 0 or false.
                    clip.Events.Add(new AnimationEvent((float)time.Number, function.String!,
                        parameter?.Kind switch
                        {
                            JsonKind.String => parameter.String,
                            JsonKind.Number => parameter.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                            JsonKind.Bool => parameter.Bool ? "true" : "false",
                            _ => null,
                        }));
                }
        }
        // The file may list events in any order; the clip holds them by time. List.Sort is not
        // stable, so events at equal times have no promised order.
        clip.Events.Sort((a, b) => a.time.CompareTo(b.time));
        return problems.Count == 0 ? clip : null;
    }

    /// <summary>
    /// Adds one track to the clip, or reports why it cannot. A malformed track or unknown property
    /// drops the whole track, while a bad key is skipped so that the remaining keys are still
    /// checked. An empty keys array is accepted.
    /// </summary>
    private static void ReadTrack(JsonTree t, AnimationClip clip, Action<int, string> problem)
    {
        var path = t["path"];
        var property = t["property"];
        var keys = t["keys"];
        if (!t.IsObject || path is not { Kind: JsonKind.String } || property is not { Kind: JsonKind.String } || keys is not { IsArray: true })
        {
            problem(t.Line, "a track must be {\"path\": \"Child/Path\", \"property\": ..., \"keys\": [...]}");
            return;
        }
        // Later code relies on this check: the lookup in Properties for the key message cannot
        // miss, and KeyValue can treat whatever it does not name as a position.
        if (!Properties.ContainsKey(property.String!))
        {
            problem(property.Line, $"unknown track property '{property.String}' (known: {string.Join(", ", Properties.Keys)})");
            return;
        }
        var track = new AnimationTrack { path = path.String!, property = property.String! };
        foreach (var key in keys.Items)
        {
            var time = key["time"];
            var value = key["value"];
            if (!key.IsObject || time is not { Kind: JsonKind.Number } || value == null)
            {
                problem(key.Line, "a key must be {\"time\": seconds, \"value\": ...}");
                continue;
            }
            var values = KeyValue(track, value);
            if (values == null)
            {
                problem(value.Line, $"a {track.property} key must be {Properties[track.property]}, not {value.Describe()}");
                continue;
            }
            track.keys.Add(((float)time.Number, values));
        }
        // Sorting is harmless to sprite tracks, since a key holds an index into spriteNames and
        // that list keeps its order.
        track.keys.Sort((a, b) => a.time.CompareTo(b.time));
        clip.Tracks.Add(track);
    }

    /// <summary>
    /// Converts a key's JSON value to floats: one for active, alpha and sprite, three for rotation,
    /// scale and position. Null means the value has the wrong shape and the caller reports it. For
    /// sprites it also adds new names to the track.
    /// </summary>
    private static float[]? KeyValue(AnimationTrack track, JsonTree value)
    {
        switch (track.property)
        {
            case "active":
                return value.Kind == JsonKind.Bool ? [value.Bool ? 1f : 0f] : null;
            case "alpha":
                return value.Kind == JsonKind.Number ? [(float)value.Number] : null;
            case "sprite":
                if (value.Kind != JsonKind.String || !value.String!.StartsWith("sprite:", StringComparison.Ordinal)) return null;
                // Skips the seven characters of "sprite:". Repeated names share an index, so keys
                // a, b, a give 0, 1, 0 with spriteNames holding a and b.
                var name = value.String[7..];
                var index = track.spriteNames.IndexOf(name);
                if (index < 0) { index = track.spriteNames.Count; track.spriteNames.Add(name); }
                return [index];
            case "rotation":
                // A bare number turns about z, so 10 becomes [0, 0, 10]; an array must give all
                // three angles.
                if (value.Kind == JsonKind.Number) return [0, 0, (float)value.Number];
                return ContentBuild.TryVector(value, 3, 3, out var r) ? r : null;
            case "scale":
                if (value.Kind == JsonKind.Number) return [(float)value.Number, (float)value.Number, (float)value.Number];
                // A missing z becomes 1, not 0, so [2, 3] gives [2, 3, 1] and leaves depth
                // unscaled.
                return ContentBuild.TryVector(value, 2, 3, out var s) ? (s.Length == 2 ? [s[0], s[1], 1] : s) : null;
            default: // position
                // Here a missing z becomes 0: [4, 5] gives [4, 5, 0].
                return ContentBuild.TryVector(value, 2, 3, out var p) ? (p.Length == 2 ? [p[0], p[1], 0] : p) : null;
        }
    }

    /// <summary>
    /// The clips function maps a name without its "anim:" prefix to a clip, or to null with an
    /// optional error text that is reported at the line naming the clip. As with ReadClip, one
    /// problem anywhere makes the result null.
    /// </summary>
    public static AnimatorController? ReadController(string name, byte[] bytes, string file,
        Func<string, (AnimationClip? clip, string? error)> clips, out List<ContentProblem> problems)
    {
        var found = problems = new List<ContentProblem>();
        void Problem(int line, string what) => found.Add(new ContentProblem(file, line, "", what));

        var tree = JsonTree.Parse(bytes, out var errorLine, out var error);
        if (tree == null) { Problem(errorLine, error!); return null; }
        if (!tree.IsObject) { Problem(tree.Line, "a controller must be an object"); return null; }
        foreach (var (key, line, _) in tree.Members)
            if (key is not ("clips" or "parameters" or "transitions")) Problem(line, $"unknown controller key '{key}'");

        var controller = new AnimatorController(name);
        // An empty list is refused like a missing one, because the first clip has to supply the
        // default pose.
        if (tree["clips"] is not { IsArray: true, Items.Count: > 0 } list)
            Problem(tree.Line, "a controller needs \"clips\": [\"name\", ...] (the first is the default pose)");
        else
            foreach (var item in list.Items)
            {
                var clipName = item.Kind == JsonKind.String ? item.String! : null;
                // The prefix is optional, so "anim:walk" and "walk" name the same clip; "anim:"
                // alone leaves an empty name and is reported next.
                if (clipName != null && clipName.StartsWith("anim:", StringComparison.Ordinal)) clipName = clipName[5..];
                if (string.IsNullOrEmpty(clipName)) { Problem(item.Line, $"a clip must be a name, not {item.Describe()}"); continue; }
                var (clip, clipError) = clips(clipName);
                if (clip == null) Problem(item.Line, clipError ?? $"no clip '{clipName}'");
                else controller.animationClips.Add(clip);
            }

        if (tree["parameters"] is { } parameters)
        {
            if (!parameters.IsObject) Problem(parameters.Line, "parameters must be an object of bool defaults");
            else
                foreach (var (key, line, value) in parameters.Members)
                {
                    if (value.Kind == JsonKind.Bool) controller.BoolParameters[key] = value.Bool;
                    else Problem(line, $"parameter '{key}' must be true or false");
                }
        }

        // Must follow the clips, since state names are checked against the clips loaded above. A
        // clip that failed to load therefore also causes a problem for transitions that name it.
        if (tree["transitions"] is { } transitions)
        {
            if (!transitions.IsArray) Problem(transitions.Line, "transitions must be an array");
            else
                foreach (var t in transitions.Items)
                {
                    var from = t["from"]?.String;
                    var to = t["to"]?.String;
                    var parameter = t["parameter"]?.String;
                    var value = t["value"];
                    if (from == null || to == null || parameter == null || value is not { Kind: JsonKind.Bool })
                    {
                        Problem(t.Line, "a transition must be {\"from\", \"to\", \"parameter\", \"value\": bool}");
                        continue;
                    }
                    // "*" is accepted only as the source, meaning any state; the target has to be
                    // a loaded clip's name.
                    if (from != "*" && controller.animationClips.All(c => c.name != from)) Problem(t.Line, $"transition from unknown state '{from}'");
                    if (controller.animationClips.All(c => c.name != to)) Problem(t.Line, $"transition to unknown state '{to}'");
                    controller.Transitions.Add(new AnimatorTransition(from, to, parameter, value.Bool));
                }
        }
        return problems.Count == 0 ? controller : null;
    }
}
