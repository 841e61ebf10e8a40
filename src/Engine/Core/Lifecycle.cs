using Microsoft.Extensions.Logging;
using Movra.Common.Logging;
using Movra.Engine.Scenes;

namespace Movra.Engine.Core;

/// <summary>The frame phases in which components are called.</summary>
internal enum Phase { FixedUpdate, Update, LateUpdate }

/// <summary>
/// Calls the components' lifecycle methods at the right moments: wakes them, starts them before their first
/// frame, runs the per-frame phases and carries out destroy requests once the phase that made them is over.
/// A failing component method is logged and the others still run.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameRuntime runtime;
    private readonly ILogger log = AppLog.For("Lifecycle");
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startSnapshot = new();
    private readonly List<Component> phaseSnapshot = new();
    private readonly Queue<object> destroyQueue = new();

    public Lifecycle(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Calls Awake once, then OnEnable when the component is enabled.</summary>
    public void Wake(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        Call(c, "Awake", static x => x.CallAwake());
        Refresh(c);
    }

    /// <summary>Brings OnEnable/OnDisable in line with the component's current state.</summary>
    public void Refresh(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            if (c.GameObject.ActiveInHierarchy) Wake(c);
            return;
        }
        bool shouldRun = c.IsActiveAndEnabled;
        if (shouldRun && !c.enabledCalled)
        {
            c.enabledCalled = true;
            if (!c.started && !pendingStart.Contains(c)) pendingStart.Add(c);
            Call(c, "OnEnable", static x => x.CallOnEnable());
        }
        else if (!shouldRun && c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, "OnDisable", static x => x.CallOnDisable());
        }
    }

    public void RefreshObject(SceneObject o)
    {
        for (int i = 0; i < o.components.Count; i++) Refresh(o.components[i]);
    }

    /// <summary>Wakes every object of a scene whose build just ended, in creation order.</summary>
    public void WakeScene(Scene scene)
    {
        scene.IsAwake = true;
        // A snapshot: Awake may move objects to the persistent scene or create new ones (those wake themselves).
        foreach (var o in scene.objects.ToArray())
            if (o.ActiveSelf && !o.IsDestroyed) RefreshObject(o);
    }

    /// <summary>Calls Start on components that are enabled and have not started yet.</summary>
    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startSnapshot.Clear();
        startSnapshot.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startSnapshot)
        {
            if (c.started || c.destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // started later, when enabled again
            c.started = true;
            Call(c, "Start", static x => x.CallStart());
        }
        startSnapshot.Clear();
        Flush();
    }

    /// <summary>Calls one phase on every started, active and enabled component; persistent objects first.</summary>
    public void RunPhase(Phase phase)
    {
        phaseSnapshot.Clear();
        Collect(runtime.Scenes.Persistent);
        var loaded = runtime.Scenes.loaded;
        for (int i = 0; i < loaded.Count; i++) Collect(loaded[i]);
        for (int i = 0; i < phaseSnapshot.Count; i++)
        {
            var c = phaseSnapshot[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (phase)
            {
                case Phase.FixedUpdate: Call(c, "FixedUpdate", static x => x.CallFixedUpdate()); break;
                case Phase.Update: Call(c, "Update", static x => x.CallUpdate()); break;
                case Phase.LateUpdate: Call(c, "LateUpdate", static x => x.CallLateUpdate()); break;
            }
        }
        phaseSnapshot.Clear();
        Flush();
    }

    private void Collect(Scene scene)
    {
        var objects = scene.objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j].started) phaseSnapshot.Add(comps[j]);
        }
    }

    public void RequestDestroy(object target) => destroyQueue.Enqueue(target);

    /// <summary>Carries out the destroy requests made so far (and those made by the OnDestroy calls).</summary>
    public void Flush()
    {
        while (destroyQueue.Count > 0)
        {
            switch (destroyQueue.Dequeue())
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c:
                    Teardown(c);
                    c.GameObject.components.Remove(c);
                    break;
            }
        }
    }

    /// <summary>Destroys an object at once: OnDisable and OnDestroy of each component, then removal from its scene.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyRequested = true;
        for (int i = 0; i < o.components.Count; i++) Teardown(o.components[i]);
        o.IsDestroyed = true;
        o.Scene.objects.Remove(o);
    }

    private void Teardown(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, "OnDisable", static x => x.CallOnDisable());
        }
        if (c.awoken) Call(c, "OnDestroy", static x => x.CallOnDestroy());
        c.destroyed = true;
        pendingStart.Remove(c);
        runtime.Scheduler.Coroutines.StopAll(c);
    }

    private void Call(Component c, string method, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e) { log.LogError(e, "{Component}.{Method} failed", c, method); }
    }
}
