using Movra.Engine.Audio;
using Movra.Engine.Scenes;

namespace Movra.App.Sound;

/// <summary>The app's sound clips, made once at start.</summary>
public sealed class UiSounds
{
    public AudioClip Click { get; } = SoundSynth.Click();
    public AudioClip Alert { get; } = SoundSynth.Alert();
    public AudioClip Music { get; } = SoundSynth.MusicLoop();

    /// <summary>Puts the long-lived sound objects into <paramref name="scene"/>: the audio manager with its two sources and the music manager.</summary>
    public void AddManagers(Scene scene)
    {
        var audio = scene.CreateObject("MovraAudioManager");
        var manager = audio.AddComponent<MovraAudioManager>();
        manager.clickPlayer = audio.AddComponent(new AudioSource { Clip = Click });
        manager.AlertPlayer = audio.AddComponent(new AudioSource { Clip = Alert });

        var music = scene.CreateObject("MusicManager");
        music.AddComponent<MusicManager>();
        music.AddComponent(new AudioSource { Volume = 0.35f });
    }
}
