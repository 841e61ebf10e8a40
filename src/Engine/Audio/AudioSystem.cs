namespace Movra.Engine.Audio;

/// <summary>The engine's sound output: the backend in use and the overall listener volume.</summary>
public sealed class AudioSystem : IDisposable
{
    public AudioSystem(IAudioBackend backend) => Backend = backend;

    /// <summary>Where sound goes.</summary>
    public IAudioBackend Backend { get; }

    /// <summary>Volume 0..1 applied on top of every source's own volume.</summary>
    public float ListenerVolume
    {
        get => Backend.MasterVolume;
        set => Backend.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True when nothing can be heard.</summary>
    public bool IsSilent => Backend.IsSilent;

    public void Dispose() => Backend.Dispose();
}
