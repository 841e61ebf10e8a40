using Myra.Graphics2D.UI;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Movra.Engine.Scenes;

/// <summary>
/// A loaded scene: its objects, its UI (one Myra widget tree, layered by load order) and, when asked for,
/// its physics world.
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneObject> objects = new();
    private Widget? ui;
    private World? physics;

    internal Scene(string name, SceneManager manager, bool persistent = false)
    {
        Name = name;
        Manager = manager;
        IsPersistent = persistent;
    }

    /// <summary>The name the scene was loaded by.</summary>
    public string Name { get; }

    /// <summary>The manager that loaded the scene.</summary>
    public SceneManager Manager { get; }

    /// <summary>True for the scene that holds the objects kept across loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>True from the end of its build until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True once the build is over: objects then wake and run.</summary>
    internal bool IsAwake { get; set; }

    /// <summary>The objects of the scene in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The scene's UI; scenes loaded later are drawn above and receive input first.</summary>
    public Widget? Ui
    {
        get => ui;
        set
        {
            if (ReferenceEquals(ui, value)) return;
            var old = ui;
            ui = value;
            Manager.OnUiChanged(this, old);
        }
    }

    /// <summary>True when the scene has a physics world.</summary>
    public bool HasPhysics => physics != null;

    /// <summary>The scene's Aether world (metres, y up), created on first use with gravity (0, −9.81).</summary>
    public World Physics => physics ??= new World(new AetherVector2(0f, -9.81f));

    /// <summary>Makes a new object in this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        if (!IsLoaded && IsAwake) throw new InvalidOperationException($"Scene '{Name}' has been unloaded.");
        var obj = new SceneObject(name, this);
        objects.Add(obj);
        return obj;
    }

    /// <summary>The first object with that name, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var o in objects)
            if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    internal void DropPhysics()
    {
        physics?.Clear();
        physics = null;
    }

    public override string ToString() => Name;
}
