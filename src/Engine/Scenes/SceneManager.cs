using Microsoft.Extensions.Logging;
using Movra.Common.Logging;
using Movra.Engine.Core;
using Myra.Graphics2D.UI;

namespace Movra.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is built by the builder registered under its name. Loads and unloads are requested at
/// any time and carried out in request order at the frame's scene-change point (after the updates); each reports
/// through its <see cref="SceneOperation"/>. Objects handed to <see cref="DontDestroyOnLoad"/> live in a persistent
/// scene that is never unloaded and is not counted among the loaded scenes.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds the objects kept across loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    internal readonly List<Scene> loaded = new();
    private readonly List<(SceneOperation op, LoadSceneMode mode, Scene? target, Action<SceneOperation>? done)> pending = new();
    private readonly ILogger log = AppLog.For<SceneManager>();
    private Scene? active;

    internal SceneManager(GameRuntime runtime)
    {
        Runtime = runtime;
        Persistent = new Scene(PersistentSceneName, this, persistent: true) { IsLoaded = true, IsAwake = true };
    }

    /// <summary>The engine the scenes run in.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The scene of the objects kept across loads; its UI is drawn above every scene's.</summary>
    public Scene Persistent { get; }

    /// <summary>The loaded scenes in load order (bottom first); the persistent scene is not among them.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Number of loaded scenes.</summary>
    public int SceneCount => loaded.Count;

    /// <summary>The scene new objects belong to by default; null before the first load.</summary>
    public Scene? ActiveScene => active;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when the active scene changes (old, new).</summary>
    public event Action<Scene?, Scene?>? ActiveSceneChanged;

    /// <summary>Raised when a scene's UI widget is replaced (scene, old widget).</summary>
    public event Action<Scene, Widget?>? UiChanged;

    /// <summary>Registers the builder of the scene called <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    /// <summary>True when a scene of that name can be loaded.</summary>
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>The first loaded scene of that name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene)) return false;
        SetActive(scene);
        return true;
    }

    /// <summary>Requests a load; <paramref name="onComplete"/> is called when it is done.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single, Action<SceneOperation>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var op = new SceneOperation(name, isLoad: true);
        pending.Add((op, mode, null, onComplete));
        return op;
    }

    /// <summary>Requests the unload of the first loaded scene of that name.</summary>
    public SceneOperation UnloadSceneAsync(string name, Action<SceneOperation>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var op = new SceneOperation(name, isLoad: false);
        pending.Add((op, LoadSceneMode.Additive, null, onComplete));
        return op;
    }

    /// <summary>Requests the unload of <paramref name="scene"/>.</summary>
    public SceneOperation UnloadSceneAsync(Scene scene, Action<SceneOperation>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneOperation(scene.Name, isLoad: false);
        pending.Add((op, LoadSceneMode.Additive, scene, onComplete));
        return op;
    }

    /// <summary>Moves <paramref name="obj"/> into the persistent scene, so scene changes leave it alone.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Scene.IsPersistent || obj.IsDestroyed) return;
        obj.Scene.objects.Remove(obj);
        obj.Scene = Persistent;
        Persistent.objects.Add(obj);
        Runtime.Lifecycle.RefreshObject(obj);
    }

    /// <summary>True while requests wait for the scene-change point.</summary>
    public bool HasPendingOperations => pending.Count > 0;

    /// <summary>Carries out the requests made before this call, in order. Requests made by their callbacks wait for the next frame.</summary>
    internal void ApplyPending()
    {
        int count = pending.Count;
        if (count == 0) return;
        var batch = pending.GetRange(0, count);
        pending.RemoveRange(0, count);
        foreach (var (op, mode, target, done) in batch)
        {
            if (done != null) op.Completed += done;
            if (op.IsLoad) Load(op, mode);
            else Unload(op, target);
            Runtime.Lifecycle.Flush();
        }
    }

    private void Load(SceneOperation op, LoadSceneMode mode)
    {
        if (!builders.TryGetValue(op.SceneName, out var build))
        {
            log.LogError("Scene '{Scene}' cannot be loaded: no scene of that name is registered", op.SceneName);
            op.Finish(false, $"no scene named '{op.SceneName}'");
            return;
        }
        // The new scene is built, asleep, before the old ones go: a scene that fails to build changes nothing.
        var scene = new Scene(op.SceneName, this);
        op.Scene = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            log.LogError(e, "Scene '{Scene}' failed to build", op.SceneName);
            foreach (var o in scene.objects.ToArray()) Runtime.Lifecycle.DestroyNow(o);
            scene.DropPhysics();
            op.Finish(false, $"scene '{op.SceneName}' failed to build: {e.Message}");
            return;
        }
        if (mode == LoadSceneMode.Single)
            for (int i = loaded.Count - 1; i >= 0; i--) RemoveScene(loaded[i]);
        scene.IsLoaded = true;
        loaded.Add(scene);
        Runtime.Lifecycle.WakeScene(scene);
        if (mode == LoadSceneMode.Single || active == null) SetActive(scene);
        SceneLoaded?.Invoke(scene);
        op.Finish(true, null);
    }

    private void Unload(SceneOperation op, Scene? target)
    {
        var scene = target != null ? (loaded.Contains(target) ? target : null) : GetSceneByName(op.SceneName);
        op.Scene = scene;
        if (scene == null)
        {
            log.LogWarning("Scene '{Scene}' cannot be unloaded: it is not loaded", op.SceneName);
            op.Finish(false, $"scene '{op.SceneName}' is not loaded");
            return;
        }
        if (loaded.Count == 1)
        {
            log.LogWarning("Scene '{Scene}' was not unloaded: it is the only loaded scene", op.SceneName);
            op.Finish(false, $"scene '{op.SceneName}' is the only loaded scene");
            return;
        }
        RemoveScene(scene);
        op.Finish(true, null);
    }

    private void RemoveScene(Scene scene)
    {
        // Objects go in reverse creation order, so later objects (which may use earlier ones) go first.
        for (int i = scene.objects.Count - 1; i >= 0; i--)
        {
            if (i >= scene.objects.Count) continue;
            Runtime.Lifecycle.DestroyNow(scene.objects[i]);
        }
        Runtime.Lifecycle.Flush();
        scene.DropPhysics();
        loaded.Remove(scene);
        scene.IsLoaded = false;
        SceneUnloaded?.Invoke(scene);
        if (ReferenceEquals(active, scene)) SetActive(loaded.Count > 0 ? loaded[0] : null);
    }

    /// <summary>Unloads every scene and destroys the kept objects (at shutdown).</summary>
    internal void UnloadEverything()
    {
        pending.Clear();
        for (int i = loaded.Count - 1; i >= 0; i--) RemoveScene(loaded[i]);
        for (int i = Persistent.objects.Count - 1; i >= 0; i--)
        {
            if (i >= Persistent.objects.Count) continue;
            Runtime.Lifecycle.DestroyNow(Persistent.objects[i]);
        }
        Runtime.Lifecycle.Flush();
        Persistent.DropPhysics();
    }

    private void SetActive(Scene? scene)
    {
        if (ReferenceEquals(active, scene)) return;
        var old = active;
        active = scene;
        ActiveSceneChanged?.Invoke(old, scene);
    }

    internal void OnUiChanged(Scene scene, Widget? old) => UiChanged?.Invoke(scene, old);
}
