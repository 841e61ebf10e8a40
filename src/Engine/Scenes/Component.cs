using System.Collections;
using Movra.Common.Lifetime;
using Movra.Common.Scheduling;
using Movra.Engine.Core;

namespace Movra.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Lifecycle: <see cref="Awake"/> once when the object is first
/// active (after its scene is built), <see cref="OnEnable"/>/<see cref="OnDisable"/> with activity, <see cref="Start"/>
/// before its first frame, then <see cref="Update"/>, <see cref="FixedUpdate"/> per physics step and
/// <see cref="LateUpdate"/>, and <see cref="OnDestroy"/> at the end. Property callbacks and routines can be tied to it.
/// </summary>
public abstract class Component : ILifetimeOwner
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;   // OnEnable ran and OnDisable has not yet
    internal bool destroyed;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject GameObject { get; internal set; } = null!;

    /// <summary>The scene of the object.</summary>
    public Scene Scene => GameObject.Scene;

    /// <summary>The engine this component runs in.</summary>
    public GameRuntime Runtime => GameObject.Scene.Manager.Runtime;

    /// <summary>The frame clock (game time, real time, time scale).</summary>
    public IClock Time => Runtime.Clock;

    /// <summary>Whether this component takes part in updates; switching calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed) return;
            enabled = value;
            GameObject?.RefreshEnabledState(this);
        }
    }

    public bool IsDestroyed => destroyed;

    public bool IsActiveAndEnabled => !destroyed && enabled && GameObject is { ActiveInHierarchy: true, IsDestroyRequested: false };

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The lifecycle calls these; subclasses in other assemblies override the protected methods above.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>The first component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a routine tied to this component: it ends when the component is destroyed.</summary>
    public CoroutineHandle StartCoroutine(IEnumerator routine) => Runtime.Scheduler.Coroutines.Start(routine, this);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllCoroutines() => Runtime.Scheduler.Coroutines.StopAll(this);

    /// <summary>Destroys <paramref name="obj"/> with all its components at the end of the current phase.</summary>
    public static void Destroy(SceneObject obj) => obj.Destroy();

    /// <summary>Destroys one component at the end of the current phase.</summary>
    public static void Destroy(Component component) => component.GameObject.RemoveComponent(component);

    /// <summary>Keeps <paramref name="obj"/> alive across scene changes.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => Runtime.Scenes.DontDestroyOnLoad(obj);

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}
