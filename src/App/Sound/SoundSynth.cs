using Movra.Engine.Audio;

namespace Movra.App.Sound;

/// <summary>
/// The app's interface sounds, made in code so that no sound file exists without its source: a soft click,
/// a two-note alert chime and a calm eight-second music loop (four bars of a I–vi–IV–V pad).
/// </summary>
public static class SoundSynth
{
    /// <summary>Sample rate of the generated clips.</summary>
    public const int SampleRate = 22050;

    /// <summary>A 35 ms click: a short, quickly damped tone with a touch of noise at the start.</summary>
    public static AudioClip Click()
    {
        int n = (int)(0.035 * SampleRate);
        var buf = new float[n];
        var rng = new Random(7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double tone = Math.Sin(2 * Math.PI * 1650 * t) * Math.Exp(-t * 140);
            double tick = (rng.NextDouble() * 2 - 1) * Math.Exp(-t * 900) * 0.35;
            buf[i] = (float)((tone + tick) * 0.55);
        }
        return ToClip("click", buf);
    }

    /// <summary>A 0.45 s chime: two bell-like notes a fifth apart.</summary>
    public static AudioClip Alert()
    {
        int n = (int)(0.45 * SampleRate);
        var buf = new float[n];
        AddBell(buf, 0.0, 880.0, 0.45);
        AddBell(buf, 0.14, 1318.5, 0.40);
        return ToClip("alert", buf);
    }

    /// <summary>The music loop: eight seconds at 120 beats per minute that join without a seam.</summary>
    public static AudioClip MusicLoop()
    {
        const double bar = 2.0;
        int n = (int)(4 * bar * SampleRate);
        var buf = new float[n];
        // C major, A minor, F major, G major; each chord a soft pad with a plucked bass and a quiet arpeggio.
        double[][] chords =
        [
            [261.63, 329.63, 392.00],
            [220.00, 261.63, 329.63],
            [174.61, 220.00, 261.63],
            [196.00, 246.94, 293.66],
        ];
        for (int c = 0; c < 4; c++)
        {
            double start = c * bar;
            foreach (var f in chords[c]) AddPad(buf, start, bar, f, 0.09);
            AddPluck(buf, start, bar, chords[c][0] / 2, 0.22);
            for (int beat = 0; beat < 8; beat++)
                AddPluck(buf, start + beat * bar / 8, bar / 4, chords[c][beat % 3] * 2, 0.05);
        }
        return ToClip("music-loop", buf);
    }

    private static void AddBell(float[] buf, double start, double freq, double gain)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < buf.Length; i++)
        {
            double t = (double)(i - from) / SampleRate;
            double env = Math.Min(1, t * 400) * Math.Exp(-t * 9);
            buf[i] += (float)(gain * env * (Math.Sin(2 * Math.PI * freq * t) + 0.3 * Math.Sin(2 * Math.PI * freq * 2.01 * t)));
        }
    }

    private static void AddPad(float[] buf, double start, double length, double freq, double gain)
    {
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (int i = 0; i < count && from + i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            // Rises and falls inside its own bar, so the loop's end meets its start in silence.
            double env = Math.Sin(Math.PI * t / length);
            double s = Math.Sin(2 * Math.PI * freq * t) + 0.25 * Math.Sin(2 * Math.PI * freq * 2 * t + 0.5);
            buf[from + i] += (float)(gain * env * env * s);
        }
    }

    private static void AddPluck(float[] buf, double start, double length, double freq, double gain)
    {
        int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
        for (int i = 0; i < count && from + i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Min(1, t * 300) * Math.Exp(-t * 6) * Math.Min(1, (length - t) * 40);
            buf[from + i] += (float)(gain * env * Math.Sin(2 * Math.PI * freq * t));
        }
    }

    private static AudioClip ToClip(string name, float[] buf)
    {
        var samples = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++) samples[i] = (short)Math.Round(Math.Clamp(buf[i], -1f, 1f) * 32000);
        return new AudioClip(name, samples, SampleRate);
    }
}
