namespace Movra.Engine.Audio;

/// <summary>Where sound goes: a real device, or silence. Tests put a recording backend here.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A playable voice for <paramref name="clip"/>; never throws for lack of a device.</summary>
    IVoice CreateVoice(AudioClip clip);

    /// <summary>Overall volume 0..1 applied to every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>True when nothing is heard (no device found, or silent on purpose).</summary>
    bool IsSilent { get; }
}

/// <summary>One playing instance of a clip.</summary>
public interface IVoice : IDisposable
{
    AudioClip Clip { get; }
    bool IsLooped { get; set; }
    float Volume { get; set; }
    bool IsPlaying { get; }
    bool IsPaused { get; }

    /// <summary>Plays from the beginning (restarting if it was playing).</summary>
    void Play();
    void Stop();
    void Pause();
    void Resume();
}
