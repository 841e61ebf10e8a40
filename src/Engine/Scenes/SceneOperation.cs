namespace Movra.Engine.Scenes;

/// <summary>
/// A scene load or unload in progress. It is carried out at the frame's scene-change point, after the updates;
/// poll <see cref="IsDone"/> once per frame or pass a completion callback.
/// </summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? completed;

    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    /// <summary>The scene this operation loads or unloads.</summary>
    public string SceneName { get; }

    /// <summary>True for a load, false for an unload.</summary>
    public bool IsLoad { get; }

    /// <summary>True once the operation has finished, well or not.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it finished as asked.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Why it failed; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The loaded (or unloaded) scene.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Called once when done; a callback added after that is called at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Finish(bool succeeded, string? error)
    {
        if (IsDone) return;
        IsDone = true;
        Succeeded = succeeded;
        Error = error;
        var callbacks = completed;
        completed = null;
        callbacks?.Invoke(this);
    }

    public override string ToString() => $"{(IsLoad ? "load" : "unload")} {SceneName}" + (IsDone ? (Succeeded ? " (done)" : $" (failed: {Error})") : "");
}
