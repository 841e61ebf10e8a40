using Movra.Engine.Scenes;

namespace Movra.App.Shell;

/// <summary>
/// Carries a long-lived manager of the shared library (a plain class with Awake, Start and OnDestroy of its own)
/// on a kept object: the manager's Awake decides whether it is the one instance; a second copy removes its object.
/// </summary>
public sealed class PlainManagerHost(Func<bool> awake, Action start, Action destroy) : Component
{
    /// <summary>True when this host's manager turned out to be a second copy.</summary>
    public bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        if (!awake())
        {
            IsDuplicate = true;
            GameObject.Destroy();
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (!IsDuplicate) start();
    }

    protected override void OnDestroy()
    {
        if (!IsDuplicate) destroy();
    }
}
