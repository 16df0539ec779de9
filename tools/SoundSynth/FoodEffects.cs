using static ToyboxTown.Tools.SoundSynth.Dsp;

namespace ToyboxTown.Tools.SoundSynth;

/// <summary>Sounds of the food truck's props that the other recipes do not cover.</summary>
public static class FoodEffects
{
    /// <summary>A salt shaker shaken: grains rattling in quick, uneven shakes.</summary>
    public static float[] ShakerRattle()
    {
        var x = Silence(1.6);
        var gen = new Noise(311);
        for (var shake = 0.0; shake < 1.5; shake += 0.2)
            for (var t = shake; t < shake + 0.12; t += 0.004 + gen.Unit() * 0.01)
                Mix(x, HighPass(NoiseBurst(0.004, (uint)(t * 100000) + 7, 0.0005, 0.002), 4000), t, 0.3 + 0.5 * gen.Unit());
        return MakeLoop(x, 0.1);
    }

    /// <summary>A squeezed sauce bottle: a soft, wet splutter.</summary>
    public static float[] SauceSquirt()
    {
        var body = BandPass(NoiseBurst(1.6, 321, 0, 0, 0), 180, 900);
        var gen = new Noise(322);
        var blobs = Silence(1.6);
        for (var t = 0.0; t < 1.5; t += 0.05 + gen.Unit() * 0.08)
        {
            var f = 160 + gen.Unit() * 220;
            Mix(blobs, Tone(0.06, f, f * 0.6, Wave.Sine, 0.003, 0.03), t, 0.5);
        }
        var x = new float[body.Length];
        for (var i = 0; i < x.Length; i++) x[i] = body[i] * 0.5f + blobs[i];
        return MakeLoop(x, 0.3);
    }
}
