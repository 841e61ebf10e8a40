namespace Movra.Engine.Scenes;

/// <summary>
/// A thing in a scene: a name, an active switch and an ordered list of components.
/// Objects are made with <see cref="Scene.CreateObject"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
    }

    public string Name { get; set; }

    /// <summary>The scene that holds the object (the persistent scene once kept across loads).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active switch.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active and in a loaded scene that is not still being built.</summary>
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && Scene.IsAwake;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request until the object is gone.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Adds <paramref name="component"/>. While the scene is being built its Awake waits until the build is over,
    /// so fields set by the builder are in place; afterwards it is awoken at once.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' has been destroyed.");
        if (component.GameObject != null) throw new InvalidOperationException("The component is already attached.");
        component.GameObject = this;
        components.Add(component);
        if (ActiveInHierarchy) Scene.Manager.Runtime.Lifecycle.Wake(component);
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>Switches the object on or off; components get OnEnable/OnDisable (and Awake the first time).</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Scene.Manager.Runtime.Lifecycle.RefreshObject(this);
    }

    /// <summary>Requests destruction; it takes place at the end of the current frame phase.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyRequested) return;
        IsDestroyRequested = true;
        Scene.Manager.Runtime.Lifecycle.RequestDestroy(this);
    }

    internal void RemoveComponent(Component component)
    {
        if (component.destroyed || component.GameObject != this) return;
        Scene.Manager.Runtime.Lifecycle.RequestDestroy(component);
    }

    internal void RefreshEnabledState(Component component) => Scene.Manager.Runtime.Lifecycle.Refresh(component);

    public override string ToString() => Name;
}
