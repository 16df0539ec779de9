namespace ToyboxTown.Tools.SoundSynth;

/// <summary>One note of a written line: start and length in beats from the start of its section, and its pitch.</summary>
public readonly record struct MusicNote(double Beat, double Beats, int Midi);

/// <summary>
/// Writes singable melodies over a chord progression, seeded so every rebuild writes the same tune. Each 8-bar phrase
/// is a sentence: a two-bar motif, the motif again moved onto the chord under it, three freer bars, and a long note on a
/// chord tone to close (the tonic when the phrase ends the section). Strong beats land on chord tones, the rest moves
/// mostly by step, and the line rises through the phrase and falls back.
/// </summary>
public sealed class MelodyWriter(MusicKey key, int beatsPerBar)
{
    // Rhythm cells in beats; each fills one bar.
    private static readonly double[][] Waltz = [[1, 1, 1], [2, 1], [1.5, 0.5, 1], [1, 0.5, 0.5, 1], [1, 2]];
    private static readonly double[][] Common = [[1, 1, 1, 1], [2, 1, 1], [1, 1, 2], [1.5, 0.5, 1, 1], [0.5, 0.5, 1, 2], [1, 0.5, 0.5, 1, 1]];

    /// <summary>
    /// The melody of a section over <paramref name="chordRoots"/>: each phrase opens with <paramref name="motif"/>
    /// (sections sharing it are heard as the same tune) and <paramref name="seed"/> decides the rest;
    /// <paramref name="low"/> and <paramref name="high"/> bound the line in scale steps from the tonic.
    /// </summary>
    public List<MusicNote> Write(int[] chordRoots, Motif motif, uint seed, int low, int high)
    {
        var notes = new List<MusicNote>();
        var rng = new Noise(seed);
        var cells = beatsPerBar == 3 ? Waltz : Common;
        var degree = (low + high) / 2;
        var motifStart = degree;
        for (var phraseStart = 0; phraseStart < chordRoots.Length; phraseStart += 8)
        {
            var phraseBars = Math.Min(8, chordRoots.Length - phraseStart);
            var endsSection = phraseStart + phraseBars >= chordRoots.Length;
            var home = phraseStart == 0 ? Nearest(ChordTones(chordRoots[0]), degree, low, high - 4) : motifStart;
            for (var b = 0; b < phraseBars; b++)
            {
                var bar = phraseStart + b;
                var chord = chordRoots[bar];
                double at = bar * beatsPerBar;
                if (b == phraseBars - 1)
                {
                    degree = Nearest(ChordTones(endsSection ? 0 : chord), degree, low, high);
                    notes.Add(new MusicNote(at, beatsPerBar, key.Midi(degree)));
                    continue;
                }
                if (b < 4)
                {
                    // The motif, then the motif again moved onto the nearest tone of the chord under it.
                    if (b == 0) motifStart = home;
                    else if (b == 2) motifStart = Nearest(ChordTones(chord), home, low, high - 4);
                    double t = at;
                    foreach (var (step, beats) in motif.Bars[b % 2])
                    {
                        degree = Math.Clamp(motifStart + step, low, high);
                        notes.Add(new MusicNote(t, beats, key.Midi(degree)));
                        t += beats;
                    }
                    continue;
                }
                var cell = cells[(int)(rng.Unit() * cells.Length)];
                var rising = b < 5;
                double beat = at;
                for (var i = 0; i < cell.Length; i++)
                {
                    if (i == 0) degree = Nearest(ChordTones(chord), degree + (rising ? 1 : -1), low, high);
                    else degree = Step(rng, degree, rising, low, high);
                    notes.Add(new MusicNote(beat, cell[i], key.Midi(degree)));
                    beat += cell[i];
                }
            }
            motifStart = home;
        }
        return notes;
    }

    private static int Step(Noise rng, int degree, bool rising, int low, int high)
    {
        var r = rng.Unit();
        var step = r < 0.55 ? 1 : r < 0.8 ? 2 : r < 0.9 ? 0 : -1;
        var next = degree + (rising ? step : -step);
        return next < low || next > high ? degree - (rising ? step : -step) : next;
    }

    /// <summary>The triad on a root, as scale steps (any octave is found by <see cref="Nearest"/>).</summary>
    private static int[] ChordTones(int root) => [root, root + 2, root + 4];

    private static int Nearest(int[] tones, int near, int low, int high)
    {
        var best = near;
        var bestDistance = int.MaxValue;
        for (var octave = -2; octave <= 2; octave++)
            foreach (var t in tones)
            {
                var d = t + 7 * octave;
                if (d < low || d > high) continue;
                var distance = Math.Abs(d - near);
                if (distance < bestDistance)
                {
                    best = d;
                    bestDistance = distance;
                }
            }
        return best;
    }
}

/// <summary>
/// A two-bar melodic idea: per bar, notes as scale steps from the motif's first note and their lengths in beats.
/// </summary>
public sealed record Motif((int Step, double Beats)[][] Bars);

/// <summary>A major key: scale steps from its tonic to MIDI notes.</summary>
public readonly record struct MusicKey(int Tonic)
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    public int Midi(int degree)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        return Tonic + 12 * octave + Major[degree - 7 * octave];
    }

    /// <summary>The triad on a scale-step root, lowest note first, in the octave of <paramref name="around"/>.</summary>
    public int[] Triad(int root, int around) => [Midi(root + around), Midi(root + 2 + around), Midi(root + 4 + around)];
}
