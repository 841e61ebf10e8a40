namespace Movra.Engine.Scenes;

/// <summary>
/// The long-lived manager: the first one woken becomes <see cref="Instance"/> and is kept across scene changes;
/// a copy woken later (its scene loaded again) destroys its own object, so the first keeps its state.
/// Subclasses put their start-up in <see cref="OnManagerAwake"/>, which copies never reach.
/// </summary>
public abstract class PersistentManager<T> : Component where T : PersistentManager<T>
{
    /// <summary>The living manager, or null.</summary>
    public static T? Instance { get; private set; }

    /// <summary>True for a copy that removed itself.</summary>
    public bool IsDuplicate { get; private set; }

    protected sealed override void Awake()
    {
        var current = Instance;
        // An instance left over by another runtime (tests build several) does not count.
        if (current != null && current != this && !current.IsDestroyed && current.GameObject.Scene.Manager == Scene.Manager)
        {
            IsDuplicate = true;
            GameObject.Destroy();
            return;
        }
        Instance = (T)this;
        DontDestroyOnLoad(GameObject);
        OnManagerAwake();
    }

    protected sealed override void OnDestroy()
    {
        if (IsDuplicate) return;
        if (Instance == this) Instance = null;
        OnManagerDestroy();
    }

    /// <summary>Start-up of the one kept instance.</summary>
    protected virtual void OnManagerAwake() { }

    /// <summary>Clean-up of the kept instance when it is destroyed.</summary>
    protected virtual void OnManagerDestroy() { }
}
