using Movra.Engine.Audio;
using Movra.Engine.Scenes;

namespace Movra.App.Sound;

/// <summary>
/// One looping background clip that keeps playing across scene changes. The sound source on the same object is
/// taken when the manager starts; a clip asked for before that plays as soon as the source is there.
/// </summary>
public sealed class MusicManager : PersistentManager<MusicManager>
{
    /// <summary>The sound source on the same object (null until started).</summary>
    public AudioSource? source;

    /// <summary>The clip to play.</summary>
    public AudioClip? storedClip;

    /// <summary>Play <see cref="storedClip"/> as soon as the source is available.</summary>
    public bool playFromStored;

    /// <summary>Plays <paramref name="clip"/> in a loop, now or once the source is available.</summary>
    public void PlayMusic(AudioClip clip)
    {
        storedClip = clip;
        if (source == null) playFromStored = true;
        else play();
    }

    /// <summary>Whether the music source is playing.</summary>
    public bool IsPlayingMusic() => source != null && source.IsPlaying;

    protected override void Start() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (playFromStored) play();
    }

    private void play()
    {
        if (source == null) return;
        source.Loop = true;
        source.Clip = storedClip;
        source.Play();
        playFromStored = false;
    }
}
