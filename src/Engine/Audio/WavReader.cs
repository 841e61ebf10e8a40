/*
 * Walks the file's chunks in order, remembers the format from "fmt " and returns a clip from the
 * first "data" chunk. Other chunks are skipped with their padding byte, so a size of 5 moves on 6
 * bytes. The stream must be seekable, and it is left open for the caller.
 */
namespace Movra.Engine.Audio;

/// <summary>Reads 16-bit PCM WAV files (the form the project's sound files are written in).</summary>
public static class WavReader
{
    /// <summary>Reads a clip; throws <see cref="InvalidDataException"/> with the reason when the file is not 16-bit PCM WAV.</summary>
    public static AudioClip Read(Stream stream, string name)
    {
        using var r = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{name}: not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{name}: not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        // A chunk header takes 8 bytes (id and size); with fewer left the loop ends and the
        // missing data is reported.
        while (stream.Position + 8 <= stream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (size < 0 || stream.Position + size > stream.Length) throw new InvalidDataException($"{name}: chunk '{id}' runs past the end");
            if (id == "fmt ")
            {
                int format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                // The fields above took 16 bytes, so a format chunk of 18 has 2 more to skip.
                stream.Position += size - 16;
                if (format != 1 || bits != 16) throw new InvalidDataException($"{name}: only 16-bit PCM is supported (format {format}, {bits} bits)");
            }
            else if (id == "data")
            {
                // Zero channels here means no format chunk has been read yet.
                if (channels == 0) throw new InvalidDataException($"{name}: data before format");
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
                return new AudioClip(name, samples, rate, channels);
            }
            else stream.Position += size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no sound data");
    }
}
