/*
 * Checks what an audio source reports as it plays, pauses, loops and is disabled, with the
 * runtime's clock moved by hand. The constructor loads a scene holding one speaker with a
 * one-second clip, and each test then drives that source and runs the clock forward. The last two
 * tests leave the source alone and cover the MonoGame backend and the listener volume.
 */
using Movra.Engine.Audio;
using Movra.Engine.Core;
using Movra.Engine.Scenes;

namespace Movra.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly GameRuntime runtime = new();
    private AudioSource source = null!;
    private readonly AudioClip tone = new("tone", new short[22050], 22050); // one second

    public AudioSourceTests()
    {
        runtime.Scenes.Register("S", s => source = s.CreateObject("speaker").AddComponent(new AudioSource { Clip = tone }));
        runtime.Scenes.LoadSceneAsync("S");
        // The load is only queued until a frame runs; before this call the builder has not run and
        // source is still null.
        runtime.Frame();
    }

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void Without_a_sound_device_a_source_keeps_the_state_a_device_would_have()
    {
        source.Play();
        Assert.True(source.IsPlaying);
        runtime.Run(0.5);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        runtime.Run(2.0);           // paused time does not count
        source.UnPause();
        Assert.True(source.IsPlaying);
        // Played time is now 0.5 + 0.6 = 1.1 seconds, just past the clip's end. Had the 2 paused
        // seconds counted, the source would already have ended at the UnPause check.
        runtime.Run(0.6);
        Assert.False(source.IsPlaying); // the one-second clip has ended
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_stops_when_disabled()
    {
        source.Loop = true;
        source.Play();
        // Three times the clip's length, so a source that did not loop would have ended.
        runtime.Run(3.0);
        Assert.True(source.IsPlaying);

        // Disabling stops the sound at once; no frame runs before the check.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_MonoGame_backend_never_throws_for_lack_of_a_sound_device()
    {
        // Under test.sh OpenAL has no device (ALSOFT_DRIVERS=null) or none at all; both must be survivable.
        using var backend = new MonoGameAudioBackend(() => runtime.Clock.RealTime);
        // The calls up to Dispose have no asserts: the test passes them if none throws, whichever
        // kind of voice the backend hands out.
        var voice = backend.CreateVoice(tone);
        voice.IsLooped = true;
        voice.Volume = 0.5f;
        voice.Play();
        voice.Pause();
        voice.Resume();
        voice.Stop();
        backend.MasterVolume = 0.3f;
        voice.Dispose();
        Assert.Equal(0.3f, backend.MasterVolume);
    }

    [Fact]
    public void The_listener_volume_is_kept_between_0_and_1()
    {
        runtime.Audio.ListenerVolume = 3f;
        Assert.Equal(1f, runtime.Audio.ListenerVolume);
        runtime.Audio.ListenerVolume = -1f;
        Assert.Equal(0f, runtime.Audio.ListenerVolume);
    }
}
