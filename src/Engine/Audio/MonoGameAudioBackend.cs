/*
 * Plays clips through MonoGame and hands over to a silent backend when the device fails.
 * CreateVoice builds one SoundEffect per clip, caches it and gives each voice its own instance of
 * it. A failure caught here or in a voice ends in GoSilent, which sets the flag that sends later
 * voices to the silent backend. Voices already made switch over one by one, when a device call of
 * their own fails.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;
using Movra.Common.Logging;

namespace Movra.Engine.Audio;

/// <summary>
/// Sound through MonoGame (OpenAL Soft). A machine without a sound device makes MonoGame throw when the first
/// sound is created; from then on this backend is silent (one warning in the log), and the app runs on.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly ILogger log = AppLog.For<MonoGameAudioBackend>();
    private readonly SilentAudioBackend silent;
    /// <summary>
    /// AudioClip does not override equality, so the key is the clip object itself: two clips with
    /// equal samples get separate effects. Entries stay until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect> effects = new();
    private float masterVolume = 1f;

    public MonoGameAudioBackend(Func<double> realTime) => silent = new SilentAudioBackend(realTime);

    public bool IsSilent { get; private set; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            // Stored before the device is touched, so the getter gives the clamped value even when
            // the backend is silent or the device call fails.
            masterVolume = Math.Clamp(value, 0f, 1f);
            if (IsSilent) return;
            Guard(() => SoundEffect.MasterVolume = masterVolume, "set the volume");
        }
    }

    public IVoice CreateVoice(AudioClip clip)
    {
        if (!IsSilent)
        {
            try
            {
                if (!effects.TryGetValue(clip, out var effect))
                {
                    effect = new SoundEffect(clip.ToPcmBytes(), clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
                    effects[clip] = effect;
                    SoundEffect.MasterVolume = masterVolume;
                }
                return new DeviceVoice(this, clip, effect.CreateInstance());
            }
            catch (Exception e) when (IsMissingDevice(e))
            {
                GoSilent(e, "create a sound");
            }
        }
        // Reached when already silent and also after the catch above, so the caller gets a voice
        // in both cases.
        return silent.CreateVoice(clip);
    }

    internal static bool IsMissingDevice(Exception e) =>
        e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException
            or TypeInitializationException or EntryPointNotFoundException or InvalidOperationException;

    internal void GoSilent(Exception e, string action)
    {
        // Several voices may fail one after another; only the first failure sets the flag and logs
        // the warning. Nothing sets the flag back to false.
        if (IsSilent) return;
        IsSilent = true;
        log.LogWarning("No sound device could be used ({Reason}, while trying to {Action}); the app runs silent", e.Message, action);
    }

    private void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) when (IsMissingDevice(e)) { GoSilent(e, what); }
    }

    public void Dispose()
    {
        foreach (var e in effects.Values)
        {
            // Each disposal has its own catch, so one failing effect does not keep the rest from
            // being released.
            try { e.Dispose(); }
            catch (Exception ex) { log.LogDebug(ex, "Disposing a sound failed"); }
        }
        effects.Clear();
    }

    /// <summary>A voice on the device; if the device fails later, the voice carries on as a silent one.</summary>
    private sealed class DeviceVoice(MonoGameAudioBackend owner, AudioClip clip, SoundEffectInstance instance) : IVoice
    {
        /// <summary>
        /// Null while the voice uses the device. Once Try sets it, playback calls and state queries
        /// go to it, and the voice does not return to the device.
        /// </summary>
        private IVoice? fallback;
        private bool looped;
        private float volume = 1f;

        public AudioClip Clip => clip;

        public bool IsLooped
        {
            get => looped;
            set
            {
                looped = value;
                if (fallback != null) { fallback.IsLooped = value; return; }
                // OpenAL refuses a loop change while playing; it takes effect at the next Play.
                if (instance.State == SoundState.Stopped) Try(() => instance.IsLooped = value);
            }
        }

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(value, 0f, 1f);
                if (fallback != null) fallback.Volume = volume;
                else Try(() => instance.Volume = volume);
            }
        }

        public bool IsPlaying => fallback?.IsPlaying ?? instance.State == SoundState.Playing;
        public bool IsPaused => fallback?.IsPaused ?? instance.State == SoundState.Paused;

        public void Play()
        {
            if (fallback != null) { fallback.Play(); return; }
            Try(() =>
            {
                // Stopping first makes a playing or paused sound start over, and lets a loop
                // change made during playback be applied on the next line.
                if (instance.State != SoundState.Stopped) instance.Stop();
                instance.IsLooped = looped;
                instance.Volume = volume;
                instance.Play();
            });
            // Does nothing when the device call worked. If Try has just failed, the new fallback
            // is still stopped, so it must be started here or this request to play would be lost.
            fallback?.Play();
        }

        public void Stop() { if (fallback != null) fallback.Stop(); else Try(instance.Stop); }
        public void Pause() { if (fallback != null) fallback.Pause(); else Try(instance.Pause); }
        public void Resume() { if (fallback != null) fallback.Resume(); else Try(instance.Resume); }

        public void Dispose()
        {
            fallback?.Dispose();
            try { instance.Dispose(); }
            catch (Exception e) when (IsMissingDevice(e)) { owner.GoSilent(e, "release a sound"); }
        }

        /// <summary>
        /// Runs a device call and, if it fails, replaces the device with a silent voice. Loop and
        /// volume come from this voice's fields, not from the failed instance; the playing position
        /// is not carried over.
        /// </summary>
        private void Try(Action action)
        {
            try { action(); }
            catch (Exception e) when (IsMissingDevice(e))
            {
                owner.GoSilent(e, "play a sound");
                fallback = owner.silent.CreateVoice(clip);
                fallback.IsLooped = looped;
                fallback.Volume = volume;
            }
        }
    }
}
