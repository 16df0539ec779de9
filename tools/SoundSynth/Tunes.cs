using static ToyboxTown.Tools.SoundSynth.MusicInstruments;

namespace ToyboxTown.Tools.SoundSynth;

/// <summary>
/// The two pieces of background music, each a little over two minutes before it comes round again. The menu tune is
/// a music-box waltz; the play tune a bouncy walk. Their themes return in new voices and with new accompaniment, so
/// no stretch of either is heard twice in one pass.
/// </summary>
public static class Tunes
{
    // Chord roots in scale steps (0 = I, 1 = ii, 2 = iii, 3 = IV, 4 = V, 5 = vi), one a bar, eight to a phrase.
    private static readonly int[] Home = [0, 0, 3, 0, 1, 4, 0, 0];
    private static readonly int[] HomeAnswer = [0, 5, 3, 4, 0, 3, 4, 0];
    private static readonly int[] Away = [5, 5, 3, 3, 0, 0, 4, 4];
    private static readonly int[] AwayAnswer = [3, 4, 2, 5, 1, 1, 4, 4];
    private static readonly int[] Bridge = [3, 3, 0, 0, 3, 3, 4, 4];
    private static readonly int[] Turn = [0, 3, 0, 4, 0, 3, 4, 0];

    // Motifs: per bar, (scale steps from the first note, beats).
    private static readonly Motif WaltzTheme = new([[(0, 1), (2, 1), (4, 1)], [(5, 2), (4, 1)]]);
    private static readonly Motif WaltzSong = new([[(0, 2), (-1, 1)], [(1, 1), (0, 1), (-2, 1)]]);
    private static readonly Motif WaltzDream = new([[(0, 1.5), (1, 0.5), (2, 1)], [(4, 3)]]);
    private static readonly Motif WalkTheme = new([[(0, 0.5), (0, 0.5), (2, 1), (4, 1), (2, 1)], [(3, 1), (2, 1), (1, 2)]]);
    private static readonly Motif WalkSong = new([[(0, 1.5), (1, 0.5), (2, 1), (0, 1)], [(-1, 2), (0, 2)]]);
    private static readonly Motif WalkSkip = new([[(0, 1), (1, 1), (2, 1), (4, 1)], [(3, 0.5), (2, 0.5), (1, 1), (0, 2)]]);
    private static readonly Motif WalkDream = new([[(0, 3), (1, 1)], [(2, 2), (-1, 2)]]);

    private static int[] Join(params int[][] phrases) => phrases.SelectMany(p => p).ToArray();

    /// <summary>The main menu, the level picker and the screens between: a waltz in F, 80 bars (about 2 min 9 s).</summary>
    public static readonly Tune Menu = new(112, 3, 65,
    [
        new([0, 3, 1, 4], Lead.MusicBox, WaltzTheme, 1, Accompaniment.Arpeggio, Drums.None, Melody: false),
        new(Join(Home, HomeAnswer), Lead.MusicBox, WaltzTheme, 2, Accompaniment.OomPah, Drums.None, 4, 13, 0.34),
        new(Join(Home, HomeAnswer), Lead.Celesta, WaltzTheme, 3, Accompaniment.Arpeggio, Drums.Shaker, 5, 14, 0.3, Lead.MusicBox),
        new(Join(Away, AwayAnswer), Lead.Flute, WaltzSong, 4, Accompaniment.OomPah, Drums.Light, 2, 11, 0.22, HeldChords: true),
        new(Bridge, Lead.Ocarina, WaltzDream, 5, Accompaniment.Held, Drums.None, 3, 10, 0.26),
        new(Join(Home, HomeAnswer), Lead.Harp, WaltzTheme, 6, Accompaniment.Bounce, Drums.Light, 4, 13, 0.36, Lead.Celesta, HeldChords: true),
        new([0, 3, 4, 0], Lead.MusicBox, WaltzTheme, 7, Accompaniment.Arpeggio, Drums.None, Melody: false),
    ]);

    /// <summary>Every play scene: a walk in G, 64 bars of four (about 2 min 12 s).</summary>
    public static readonly Tune Play = new(116, 4, 67,
    [
        new(Home, Lead.Marimba, WalkTheme, 101, Accompaniment.Bounce, Drums.Light, 3, 12, 0.32),
        new(HomeAnswer, Lead.Marimba, WalkTheme, 102, Accompaniment.Bounce, Drums.Full, 3, 12, 0.3, Lead.Celesta),
        new(Away, Lead.Flute, WalkSong, 103, Accompaniment.Arpeggio, Drums.Shaker, 2, 11, 0.22, HeldChords: true),
        new(AwayAnswer, Lead.Flute, WalkSong, 104, Accompaniment.Arpeggio, Drums.Light, 2, 11, 0.22, Lead.Ocarina),
        new(Turn, Lead.Celesta, WalkSkip, 105, Accompaniment.OomPah, Drums.Shaker, 3, 11, 0.3, Transpose: 5),
        new(Bridge, Lead.Ocarina, WalkDream, 106, Accompaniment.Held, Drums.Light, 3, 10, 0.26),
        new(Home, Lead.Marimba, WalkTheme, 107, Accompaniment.Arpeggio, Drums.Full, 5, 14, 0.3, Lead.MusicBox),
        new(HomeAnswer, Lead.MusicBox, WalkTheme, 108, Accompaniment.OomPah, Drums.Light, 7, 14, 0.3, Lead.Celesta, HeldChords: true),
    ]);
}
