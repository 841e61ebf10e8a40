namespace Movra.Engine.Audio;

/// <summary>
/// Plays nothing but keeps the state a real device would have (playing, paused, stopped at the clip's end),
/// so code that asks whether music is playing behaves the same with or without a sound card.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> realTime;

    /// <summary>Creates a silent backend that measures clip ends with <paramref name="realTime"/> (seconds).</summary>
    public SilentAudioBackend(Func<double> realTime) => this.realTime = realTime;

    public float MasterVolume { get; set; } = 1f;
    public bool IsSilent => true;

    public IVoice CreateVoice(AudioClip clip) => new SilentVoice(clip, realTime);

    public void Dispose() { }

    /// <summary>A voice of a silent device.</summary>
    internal sealed class SilentVoice(AudioClip clip, Func<double> realTime) : IVoice
    {
        private double startedAt, pausedAt;
        private bool playing, paused;

        public AudioClip Clip => clip;
        public bool IsLooped { get; set; }
        public float Volume { get; set; } = 1f;
        public bool IsPaused => paused;

        public bool IsPlaying
        {
            get
            {
                if (!playing || paused) return false;
                if (!IsLooped && realTime() - startedAt >= clip.Length) playing = false;
                return playing;
            }
        }

        public void Play() { playing = true; paused = false; startedAt = realTime(); }
        public void Stop() { playing = false; paused = false; }
        public void Pause() { if (playing && !paused) { paused = true; pausedAt = realTime(); } }
        public void Resume() { if (paused) { paused = false; startedAt += realTime() - pausedAt; } }
        public void Dispose() => Stop();
    }
}
