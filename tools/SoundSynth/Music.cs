using static ToyboxTown.Tools.SoundSynth.Dsp;
using static ToyboxTown.Tools.SoundSynth.MusicInstruments;

namespace ToyboxTown.Tools.SoundSynth;

/// <summary>How the chords of a section are played under its melody.</summary>
public enum Accompaniment
{
    /// <summary>Bass on the first beat, soft harp chords on the others (a waltz or a march).</summary>
    OomPah,
    /// <summary>Harp notes walking up and down the chord in half beats.</summary>
    Arpeggio,
    /// <summary>Only a held chord and a bass note per bar: a quiet moment.</summary>
    Held,
    /// <summary>Bass on one and three with the fifth, marimba chords on the off-beats.</summary>
    Bounce,
}

/// <summary>How much percussion a section has.</summary>
public enum Drums { None, Shaker, Light, Full }

/// <summary>
/// One section of a tune: its chords (scale-step roots, one a bar), who sings the melody and how, and how it is
/// accompanied. Sections that share a <see cref="Motif"/> open with the same phrase, so the ear hears a
/// returning theme while the rest of the line, the voices and the accompaniment change.
/// </summary>
public sealed record Section(
    int[] Chords,
    Lead Lead,
    Motif Motif,
    uint Seed,
    Accompaniment Accompaniment,
    Drums Drums,
    int Low = 2,
    int High = 11,
    double LeadGain = 0.3,
    Lead? Harmony = null,
    bool HeldChords = false,
    int Transpose = 0,
    bool Melody = true);

/// <summary>
/// A looping piece of background music: sections played one after another in one key and tempo. Notes are mixed
/// with wrap-around, so tails ringing past the end sound at the start and the loop joins without a click.
/// </summary>
public sealed record Tune(double BeatsPerMinute, int BeatsPerBar, int Tonic, Section[] Sections)
{
    private const int Rate = MusicInstruments.Rate;

    public double Beat => 60.0 / BeatsPerMinute;

    public int Bars => Sections.Sum(s => s.Chords.Length);

    public double Seconds => Bars * BeatsPerBar * Beat;

    /// <summary>The start of every section, in seconds.</summary>
    public IEnumerable<double> SectionStarts()
    {
        var bar = 0;
        foreach (var s in Sections)
        {
            yield return bar * BeatsPerBar * Beat;
            bar += s.Chords.Length;
        }
    }

    public float[] Render()
    {
        var x = new float[(int)Math.Round(Seconds * Rate)];
        var bar = 0;
        for (var i = 0; i < Sections.Length; i++)
        {
            RenderSection(x, Sections[i], bar, (uint)i);
            bar += Sections[i].Chords.Length;
        }
        return LowPassLooped(x, 6500, Rate);
    }

    private void RenderSection(float[] x, Section s, int firstBar, uint index)
    {
        var key = new MusicKey(Tonic + s.Transpose);
        var start = firstBar * BeatsPerBar * Beat;
        if (s.Melody)
        {
            var melody = new MelodyWriter(key, BeatsPerBar).Write(s.Chords, s.Motif, s.Seed, s.Low, s.High);
            var seed = s.Seed * 131;
            foreach (var n in melody)
            {
                var f = Note(n.Midi);
                MixWrapped(x, Play(s.Lead, f, n.Beats * Beat, seed++), start + n.Beat * Beat, s.LeadGain, Rate);
                // A harmony a third below on the longer notes only, so quick runs stay clean.
                if (s.Harmony is { } harmony && n.Beats >= 1)
                    MixWrapped(x, Play(harmony, Note(n.Midi - (IsMajorThirdBelow(key, n.Midi) ? 4 : 3)), n.Beats * Beat, seed++),
                        start + n.Beat * Beat, s.LeadGain * 0.45, Rate);
            }
        }
        for (var b = 0; b < s.Chords.Length; b++)
        {
            var at = start + b * BeatsPerBar * Beat;
            var chord = key.Triad(s.Chords[b], -7);
            var bass = key.Midi(s.Chords[b] - 14);
            Accompany(x, s.Accompaniment, chord, bass, at, (uint)(firstBar + b));
            if (s.HeldChords || s.Accompaniment == Accompaniment.Held)
                MixWrapped(x, Pad(chord, BeatsPerBar * Beat), at, 0.05, Rate);
            Percussion(x, s.Drums, at, (uint)(firstBar + b) * 16 + index);
        }
    }

    private static bool IsMajorThirdBelow(MusicKey key, int midi)
    {
        // The scale note a third below: a major third under the third, sixth and seventh degrees.
        var semitone = ((midi - key.Tonic) % 12 + 12) % 12;
        return semitone is 4 or 9 or 11;
    }

    private void Accompany(float[] x, Accompaniment style, int[] chord, int bass, double at, uint seed)
    {
        var bar = BeatsPerBar * Beat;
        switch (style)
        {
            case Accompaniment.OomPah:
                MixWrapped(x, Bass(Note(bass), Beat * 1.5), at, 0.3, Rate);
                for (var b = 1; b < BeatsPerBar; b++)
                    foreach (var note in chord)
                        MixWrapped(x, Harp(Note(note), Beat * 0.8, seed * 7 + (uint)(b * 3 + note)), at + b * Beat, 0.07, Rate);
                break;
            case Accompaniment.Arpeggio:
                MixWrapped(x, Bass(Note(bass), bar), at, 0.26, Rate);
                int[] walk = [chord[0], chord[1], chord[2], chord[0] + 12, chord[2], chord[1]];
                for (var i = 0; i < BeatsPerBar * 2; i++)
                    MixWrapped(x, Harp(Note(walk[i % walk.Length]), Beat, seed * 13 + (uint)i), at + i * Beat / 2, 0.09, Rate);
                break;
            case Accompaniment.Held:
                MixWrapped(x, Bass(Note(bass), bar), at, 0.22, Rate);
                break;
            case Accompaniment.Bounce:
                MixWrapped(x, Bass(Note(bass), Beat), at, 0.32, Rate);
                if (BeatsPerBar == 4) MixWrapped(x, Bass(Note(bass + 7), Beat), at + 2 * Beat, 0.28, Rate);
                for (var b = 0; b < BeatsPerBar; b++)
                    foreach (var note in chord)
                        MixWrapped(x, Marimba(Note(note + 12), Beat * 0.3), at + (b + 0.5) * Beat, 0.05, Rate);
                break;
        }
    }

    private void Percussion(float[] x, Drums drums, double at, uint seed)
    {
        if (drums == Drums.None) return;
        for (var b = 0; b < BeatsPerBar; b++)
        {
            var t = at + b * Beat;
            MixWrapped(x, Shaker(seed * 8 + (uint)b * 2 + 1), t, 0.05, Rate);
            MixWrapped(x, Shaker(seed * 8 + (uint)b * 2 + 2), t + Beat / 2, 0.08, Rate);
            if (drums == Drums.Shaker) continue;
            if (b == 0 || (drums == Drums.Full && BeatsPerBar == 4 && b == 2))
                MixWrapped(x, Kick(), t, 0.35, Rate);
            if (b % 2 == 1 || (BeatsPerBar == 3 && b == 2))
                MixWrapped(x, WoodBlock(b % 2 == 1 ? 1300 : 1000), t, 0.1, Rate);
        }
    }
}
