using System.Globalization;
using Movra.App.Navigation;

namespace Movra.App.Testing;

/// <summary>
/// Script commands about scenes: "scene NAME [S]" waits until NAME is the active scene and the transition to it
/// has uncovered the screen (fails after S seconds, default 10), and "expect scene NAME" checks that it is the
/// active scene now.
/// </summary>
public static class SceneCommands
{
    /// <summary>True for "expect scene NAME" (two words), which is told apart from "expect ID PROPERTY VALUE".</summary>
    public static bool IsExpectScene(ScriptLine l) => l.Args.Count == 2 && l.Args[0] == "scene";

    public static ScriptStep ExpectScene(ScriptLine l) => new ExpectActive(l, l.Args[1]);

    public static ScriptStep WaitForScene(ScriptLine l)
    {
        if (l.Args.Count == 0) throw new ScriptException(l.Number, "'scene' needs NAME");
        double timeout = 10;
        if (l.Args.Count > 1 && (!double.TryParse(l.Args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out timeout) || timeout < 0 || !double.IsFinite(timeout)))
            throw new ScriptException(l.Number, $"'scene' needs a number of seconds, not '{l.Args[1]}'");
        return new WaitActive(l, l.Args[0], timeout);
    }

    private static string Active(ScriptContext ctx) => ctx.Game.Runtime.Scenes.ActiveScene?.Name ?? "(none)";

    private static bool Transitioning() =>
        TransitionManager.Instance is { } t && (t.isTransitioning || t.GetComponent<TransitionCover>() is { Coverage: > 0f });

    private static string Loaded(ScriptContext ctx) => string.Join(", ", ctx.Game.Runtime.Scenes.LoadedScenes.Select(s => s.Name));

    private sealed class ExpectActive(ScriptLine l, string name) : ScriptStep(l)
    {
        public override StepResult Step(ScriptContext ctx) => Active(ctx) == name
            ? StepResult.Done
            : StepResult.Fail($"the active scene is {Active(ctx)} (loaded: {Loaded(ctx)})");
    }

    private sealed class WaitActive(ScriptLine l, string name, double timeout) : ScriptStep(l)
    {
        private double until;
        public override StepResult Step(ScriptContext ctx)
        {
            if (Frame == 0) until = ctx.RealSeconds + timeout;
            if (Active(ctx) == name && !Transitioning()) return StepResult.Done;
            return ctx.RealSeconds >= until
                ? StepResult.Fail($"scene {name} not active after {timeout.ToString(CultureInfo.InvariantCulture)} s; the active scene is {Active(ctx)} (loaded: {Loaded(ctx)})")
                : StepResult.Running;
        }
    }
}
