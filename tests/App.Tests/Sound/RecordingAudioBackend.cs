/*
 * Stands in for a sound device in tests: voices made by CreateVoice append their plays and stops
 * to the one Log of the backend that made them, in call order. Tests compare that list with exact
 * strings.
 */
using Movra.Engine.Audio;

namespace Movra.App.Tests.Sound;

/// <summary>A sound device that writes down what it is asked to do, as "play click", "stop music-loop" and so on.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public List<string> Log { get; } = new();
    public float MasterVolume { get; set; } = 1f;
    public bool IsSilent => false;
    public IVoice CreateVoice(AudioClip clip) => new Voice(this, clip);
    public void Dispose() { }

    private sealed class Voice(RecordingAudioBackend owner, AudioClip clip) : IVoice
    {
        public AudioClip Clip => clip;
        public bool IsLooped { get; set; }
        public float Volume { get; set; } = 1f;
        public bool IsPlaying { get; private set; }
        public bool IsPaused { get; private set; }
        /// <summary>
        /// The loop mark is taken from IsLooped at this moment, so looping must be set before Play
        /// to show in the log.
        /// </summary>
        public void Play() { IsPlaying = true; owner.Log.Add("play " + clip.Name + (IsLooped ? " (loop)" : "")); }
        public void Stop() { IsPlaying = false; owner.Log.Add("stop " + clip.Name); }
        /// <summary>
        /// Pausing and resuming change only the flags and leave no log entry.
        /// </summary>
        public void Pause() { IsPaused = true; IsPlaying = false; }
        public void Resume() { IsPaused = false; IsPlaying = true; }
        public void Dispose() => IsPlaying = false;
    }
}
