using Movra.Engine.Audio;
using Movra.Engine.Scenes;

namespace Movra.App.Sound;

/// <summary>
/// The click of buttons and the alert of dialogs. Requests from anywhere only raise a flag; each frame the
/// flags are played once, alert first, so any number of requests within one frame give one sound each.
/// </summary>
public sealed class MovraAudioManager : Component
{
    /// <summary>The manager in use: the first one created, replaced only when it is gone.</summary>
    public static MovraAudioManager? instance;

    /// <summary>The source holding the click sound.</summary>
    public AudioSource? clickPlayer;

    /// <summary>The source holding the alert sound.</summary>
    public AudioSource? AlertPlayer;

    /// <summary>A click was requested this frame.</summary>
    public bool playClick;

    /// <summary>An alert was requested this frame.</summary>
    public bool playAlert;

    /// <summary>Requests the click sound for this frame.</summary>
    public static void Click()
    {
        if (instance != null) instance.playClick = true;
    }

    /// <summary>Requests the alert sound for this frame.</summary>
    public static void Alert()
    {
        if (instance != null) instance.playAlert = true;
    }

    protected override void Awake()
    {
        // The manager lives in the first scene but is used by every scene, so it stays across loads.
        if (instance == null || instance.IsDestroyed || instance.Scene.Manager != Scene.Manager)
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void Update()
    {
        if (playAlert)
        {
            playAlert = false;
            AlertPlayer?.Play();
        }
        if (playClick)
        {
            playClick = false;
            clickPlayer?.Play();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
