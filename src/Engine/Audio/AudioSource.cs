using Movra.Engine.Scenes;

namespace Movra.Engine.Audio;

/// <summary>
/// A sound source on an object: a clip, loop and volume, and play, stop, pause. Playing restarts the clip from
/// the beginning. The sound stops when the source is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private IVoice? voice;
    private bool loop;
    private float volume = 1f;

    /// <summary>The clip to play; changing it stops the current sound.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            voice?.Dispose();
            voice = null;
            clip = value;
        }
    }

    /// <summary>Whether the clip repeats.</summary>
    public bool Loop
    {
        get => loop;
        set { loop = value; if (voice != null) voice.IsLooped = value; }
    }

    /// <summary>The source's volume 0..1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); if (voice != null) voice.Volume = volume; }
    }

    /// <summary>True while the clip is sounding (not paused, not finished).</summary>
    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>True while paused.</summary>
    public bool IsPaused => voice?.IsPaused ?? false;

    /// <summary>Plays the clip from the beginning; nothing without a clip.</summary>
    public void Play()
    {
        if (clip == null || IsDestroyed) return;
        voice ??= Runtime.Audio.Backend.CreateVoice(clip);
        voice.IsLooped = loop;
        voice.Volume = volume;
        voice.Play();
    }

    public void Stop() => voice?.Stop();
    public void Pause() => voice?.Pause();
    public void UnPause() => voice?.Resume();

    protected override void OnDisable() => voice?.Stop();

    protected override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }
}
