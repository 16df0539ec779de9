/*
 * Writes and reads WAV files as float samples around -1 to 1. Write puts out a fixed 44-byte
 * header and then the samples; Read walks the chunks in file order, takes the format from "fmt "
 * and returns as soon as it has decoded "data". Unusable input ends in a SynthException that names
 * the path.
 */
namespace ToyboxTown.Tools.SoundSynth;

/// <summary>16-bit PCM mono WAV files: the only format the game's sounds use.</summary>
public static class WavFile
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        using var stream = new BinaryWriter(File.Create(path));
        var dataBytes = samples.Length * 2;
        stream.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the fmt chunk and 8
        // for the data header make 36. With 100 samples it is 236, in a file of 244 bytes.
        stream.Write(36 + dataBytes);
        stream.Write("WAVE"u8);
        stream.Write("fmt "u8);
        stream.Write(16);
        stream.Write((short)1);
        stream.Write((short)1);
        stream.Write(sampleRate);
        stream.Write(sampleRate * 2);
        stream.Write((short)2);
        stream.Write((short)16);
        stream.Write("data"u8);
        stream.Write(dataBytes);
        foreach (var s in samples)
            stream.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }

    /// <summary>Reads a 16-bit PCM WAV (any channel count; channels are averaged to mono).</summary>
    public static (float[] Samples, int SampleRate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || System.Text.Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF")
            throw new SynthException($"{path}: not a WAV file");
        int channels = 1, sampleRate = 0, bits = 0, offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, offset, 4);
            var size = BitConverter.ToInt32(bytes, offset + 4);
            var body = offset + 8;
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, body + 2);
                sampleRate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
            }
            else if (id == "data")
            {
                // bits is 0 until a fmt chunk has been read, so a data chunk that comes first is
                // refused here too.
                if (bits != 16)
                    throw new SynthException($"{path}: {bits}-bit samples; only 16-bit PCM is read");
                // A declared size that runs past the end of the file is cut to the bytes present,
                // and the division below drops an incomplete last frame.
                size = Math.Min(size, bytes.Length - body);
                var frames = size / 2 / channels;
                var samples = new float[frames];
                for (var f = 0; f < frames; f++)
                {
                    var sum = 0f;
                    for (var c = 0; c < channels; c++)
                        sum += BitConverter.ToInt16(bytes, body + (f * channels + c) * 2) / 32768f;
                    samples[f] = sum / channels;
                }
                return (samples, sampleRate);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6.
            offset = body + size + (size & 1);
        }
        throw new SynthException($"{path}: no data chunk");
    }
}
