/*
 * Holds one decoded sound and checks its shape in the constructor, so the length and byte
 * conversion can rely on a non-zero rate and channel count. The sample array is kept as passed in,
 * not copied, so a later change to it shows in the clip.
 */
namespace Movra.Engine.Audio;

/// <summary>A sound in memory: 16-bit PCM samples (interleaved when stereo) at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 8000 || sampleRate > 48000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be 8000..48000 Hz.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo are supported.");
        // A stereo frame is two samples, so 5 samples in stereo would leave half a frame and is
        // refused; an empty array passes.
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count must be a multiple of the channel count.", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => (double)Samples.Length / Channels / SampleRate;

    /// <summary>The samples as little-endian bytes, the form sound devices take.</summary>
    public byte[] ToPcmBytes()
    {
        var bytes = new byte[Samples.Length * 2];
        Buffer.BlockCopy(Samples, 0, bytes, 0, bytes.Length);
        // BlockCopy keeps the machine's own byte order, so a big-endian machine must swap each
        // pair.
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        return bytes;
    }

    public override string ToString() => Name;
}
