/*
 * Turns engine lifecycle callbacks into an ordered list of strings: the overrides go through Note,
 * and Awake and Update then run an optional hook.
 */
using Movra.Engine.Scenes;

namespace Movra.Engine.Tests;

/// <summary>A component that writes each lifecycle call it gets into a shared journal, as "name:Method".</summary>
public class Probe : Component
{
    /// <summary>
    /// Starts as a separate list per probe; assign one list to several probes to get their calls
    /// interleaved in order.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "probe";
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnAwake { get; set; }

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    /// <summary>
    /// Noted before the hook runs, so entries the hook causes come after "probe:Awake".
    /// </summary>
    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
