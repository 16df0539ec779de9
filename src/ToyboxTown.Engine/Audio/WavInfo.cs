namespace ToyboxTown.Engine;

/// <summary>Reads the length of a WAV file from its header without decoding it.</summary>
public static class WavInfo
{
    /// <summary>Length in seconds; 0 for anything that is not a readable PCM WAV.</summary>
    public static float LengthSeconds(string path)
    {
        try
        {
            using var r = new BinaryReader(File.OpenRead(path));
            if (new string(r.ReadChars(4)) != "RIFF") return 0;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return 0;
            int byteRate = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = new string(r.ReadChars(4));
                var size = r.ReadInt32();
                if (id == "fmt ")
                {
                    var start = r.BaseStream.Position;
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    r.BaseStream.Position = start + size;
                }
                else if (id == "data")
                    return byteRate > 0 ? (float)size / byteRate : 0;
                else r.BaseStream.Position += size + (size & 1);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException) { }
        return 0;
    }
}
