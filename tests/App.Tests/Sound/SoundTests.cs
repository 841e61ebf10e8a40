/*
 * Tests the click and alert sounds, the music manager and the generated clips against a recording
 * device. The constructor registers a "Home" scene that brings the sound managers and an
 * "Elsewhere" scene without them, then loads Home. Tests make requests through the managers, step
 * frames and compare the device log, since requested sounds are played during a frame and not at
 * the call.
 */
using Movra.App.Sound;
using Movra.Engine.Core;
using Movra.Engine.Scenes;

namespace Movra.App.Tests.Sound;

/// <summary>The sound managers are reached through statics, so these cases run one at a time.</summary>
[Collection("Sound statics")]
public sealed class SoundTests : IDisposable
{
    private readonly RecordingAudioBackend device = new();
    private readonly GameRuntime runtime;
    private readonly UiSounds sounds = new();

    public SoundTests()
    {
        // The runtime is given the recording device, so whatever the managers play ends up in its
        // log.
        runtime = new GameRuntime(audio: device);
        runtime.Scenes.Register("Home", scene => sounds.AddManagers(scene));
        runtime.Scenes.Register("Elsewhere", scene => scene.CreateObject("screen"));
        Load("Home");
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// The first frame builds and wakes the scene and the second starts its components. Clearing
    /// the log last means a test sees only the sounds made after loading, so anything a reload
    /// itself played must be checked by other means.
    /// </summary>
    private void Load(string name)
    {
        runtime.Scenes.LoadSceneAsync(name);
        runtime.Frame();
        runtime.Frame();
        device.Log.Clear();
    }

    /// <summary>
    /// The static call and the playClick flag are two ways to ask for the same sound. Both only
    /// mark it as wanted, so they merge into one play, and the second frame shows that the request
    /// was cleared.
    /// </summary>
    [Fact]
    public void Two_click_requests_in_one_frame_give_one_click()
    {
        MovraAudioManager.Click();
        MovraAudioManager.instance!.playClick = true;
        runtime.Frame();
        runtime.Frame();

        Assert.Equal(["play click"], device.Log);
    }

    [Fact]
    public void A_dialog_opened_by_a_button_press_in_the_same_frame_plays_the_alert_first_then_the_click()
    {
        // The requests come as click, then alert, but the log shows the reverse: the order within
        // a frame is fixed by the manager and not by the calls.
        MovraAudioManager.Click();   // the button
        MovraAudioManager.Alert();   // the dialog it opened
        runtime.Frame();

        Assert.Equal(["play alert", "play click"], device.Log);
    }

    [Fact]
    public void Requests_in_different_frames_each_sound_and_restart_the_clip()
    {
        MovraAudioManager.Click();
        runtime.Frame();
        MovraAudioManager.Click();
        runtime.Frame();

        Assert.Equal(["play click", "play click"], device.Log);
    }

    [Fact]
    public void Music_asked_for_before_the_manager_has_started_plays_once_it_has()
    {
        // The class's own Dispose runs again after the test, so GameRuntime has to accept being
        // disposed twice.
        runtime.Dispose(); // a new app: its music manager has not started yet
        using var fresh = new GameRuntime(audio: device);
        fresh.Scenes.Register("Fresh", scene => sounds.AddManagers(scene));
        fresh.Scenes.LoadSceneAsync("Fresh");
        fresh.Frame(); // built and woken, not started yet
        var music = MusicManager.Instance!;
        // A null source shows that the manager is awake but has not started, which is the state
        // this case needs.
        Assert.Null(music.source);

        // With no source to play on, the clip is stored and playFromStored is set. The next frame
        // starts the manager, which plays the stored clip and clears the flag.
        music.PlayMusic(sounds.Music);
        Assert.True(music.playFromStored);
        Assert.False(music.IsPlayingMusic());

        fresh.Frame();
        Assert.True(music.IsPlayingMusic());
        Assert.False(music.playFromStored);
        Assert.Contains("play music-loop (loop)", device.Log);
    }

    [Fact]
    public void Music_keeps_playing_across_scene_changes_and_a_second_music_manager_removes_itself()
    {
        var music = MusicManager.Instance!;
        music.PlayMusic(sounds.Music);

        // The music manager lives in the persistent scene, so unloading Home does not end it.
        Load("Elsewhere");
        Load("Home");   // brings a second music manager, which must not restart the music

        Assert.Same(music, MusicManager.Instance);
        Assert.True(music.IsPlayingMusic());
        Assert.Empty(device.Log);
        Assert.Single(runtime.Scenes.Persistent.Objects, o => o.Name == "MusicManager");
    }

    [Fact]
    public void The_first_audio_manager_stays_in_use_when_its_scene_is_loaded_again()
    {
        var first = MovraAudioManager.instance;
        Load("Elsewhere");
        Load("Home");

        Assert.Same(first, MovraAudioManager.instance);
        MovraAudioManager.Click();
        runtime.Frame();
        Assert.Equal(["play click"], device.Log);
    }

    /// <summary>
    /// Lengths are in seconds, with some room on both sides of the intended value.
    /// </summary>
    [Theory]
    [InlineData("click", 0.02, 0.05)]
    [InlineData("alert", 0.3, 0.6)]
    [InlineData("music-loop", 7.9, 8.1)]
    public void The_made_sounds_have_their_intended_length_and_are_not_silent(string name, double min, double max)
    {
        var clip = name switch { "click" => sounds.Click, "alert" => sounds.Alert, _ => sounds.Music };
        Assert.InRange(clip.Length, min, max);
        // Widening to int first lets Abs take -32768, for which the short overload throws. The
        // loudest sample must exceed 3000, so a clip of near silence fails.
        Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) > 3000);
    }
}
