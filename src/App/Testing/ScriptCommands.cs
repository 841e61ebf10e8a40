/*
 * Turns one script line into a step object that runs once per frame. The command word picks a
 * parse function from a table, and that function checks the arguments and builds one of the nested
 * steps. Steps lasting several frames use their Frame count as state: they set up on frame 0 and
 * answer Running until they are done or fail. They reach widgets, input and the clock through the
 * ScriptContext; a screenshot is only requested there, and the driver's answer is read back on a
 * later frame.
 */
using System.Globalization;
using System.Reflection;
using Microsoft.Xna.Framework.Input;
using Myra.Graphics2D.UI;

namespace Movra.App.Testing;

/// <summary>
/// The script commands by name. Each entry parses one line into a step; parsing checks the arguments up front,
/// so a mistyped script fails at its line before anything runs. Add a command with <see cref="Register"/>.
/// </summary>
public sealed class ScriptCommands
{
    /// <summary>
    /// Names match by exact case, so "click" is found but "Click" is an unknown command.
    /// </summary>
    private readonly Dictionary<string, Func<ScriptLine, ScriptStep>> parsers = new(StringComparer.Ordinal);

    /// <summary>The built-in commands.</summary>
    public static ScriptCommands Default { get; } = CreateDefault();

    public IEnumerable<string> Names => parsers.Keys;

    /// <summary>
    /// Registering a known name replaces its parser. Doing so on Default changes it for every
    /// script loaded with that table afterwards.
    /// </summary>
    public void Register(string name, Func<ScriptLine, ScriptStep> parse) => parsers[name] = parse;

    public ScriptStep Parse(ScriptLine line) =>
        parsers.TryGetValue(line.Command, out var parse)
            ? parse(line)
            : throw new ScriptException(line.Number, $"unknown command '{line.Command}' (known: {string.Join(", ", parsers.Keys.Order())})");

    /// <summary>
    /// Builds a new table on each call, so a caller can extend its own copy without touching
    /// Default.
    /// </summary>
    public static ScriptCommands CreateDefault()
    {
        var c = new ScriptCommands();
        c.Register("wait", l => new WaitFrames(l, Int(l, 0, "N (frames)")));
        c.Register("seconds", l => new WaitSeconds(l, Seconds(l, 0)));
        c.Register("waitfor", l => new WaitFor(l, Word(l, 0, "ID"), l.Args.Count > 1 ? Seconds(l, 1) : 10));
        c.Register("click", l => new Click(l, Word(l, 0, "ID")));
        // The text comes from the raw line, so inner spaces survive. Empty text is accepted, and
        // the step then only moves the keyboard focus.
        c.Register("type", l => new TypeText(l, Word(l, 0, "ID"), l.RestAfter(1)));
        c.Register("key", l => new PressKey(l, KeyOf(l)));
        // The word count decides the form: "expect scene Main" checks the active scene, while
        // "expect scene Text Hi" has three arguments and reads Text from a widget with the id
        // "scene".
        c.Register("expect", l => SceneCommands.IsExpectScene(l)
            ? SceneCommands.ExpectScene(l)
            : new Expect(l, Word(l, 0, "ID"), Word(l, 1, "PROPERTY"), Required(l, l.RestAfter(2), "VALUE")));
        c.Register("scene", SceneCommands.WaitForScene);
        c.Register("window", WindowCommands.Resize);
        c.Register("shot", l => new Shot(l, Required(l, l.RestAfter(0), "FILE")));
        c.Register("quit", l => new Quit(l));
        return c;
    }

    /// <summary>
    /// Index 0 is the first word after the command. A missing word stops parsing with the line's
    /// number.
    /// </summary>
    private static string Word(ScriptLine l, int i, string what) =>
        i < l.Args.Count ? l.Args[i] : throw new ScriptException(l.Number, $"'{l.Command}' needs {what}");

    /// <summary>
    /// For free text from RestAfter, which gives an empty string when no words are left.
    /// </summary>
    private static string Required(ScriptLine l, string value, string what) =>
        value.Length > 0 ? value : throw new ScriptException(l.Number, $"'{l.Command}' needs {what}");

    private static int Int(ScriptLine l, int i, string what)
    {
        var w = Word(l, i, what);
        // NumberStyles.None takes digits only, so "-1", "+5" and "1.5" are refused, as is a number
        // too large for an int.
        return int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n : throw new ScriptException(l.Number, $"'{l.Command}' needs a whole number, not '{w}'");
    }

    private static double Seconds(ScriptLine l, int i)
    {
        var w = Word(l, i, "S (seconds)");
        // "NaN" fails the s >= 0 test and infinity fails IsFinite; either would give a deadline
        // that is never reached. The decimal sign is a point whatever the system's language.
        return double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)
            ? s : throw new ScriptException(l.Number, $"'{l.Command}' needs a number of seconds, not '{w}'");
    }

    private static Keys KeyOf(ScriptLine l)
    {
        var w = Word(l, 0, "NAME");
        // Enum.TryParse also accepts numbers and comma-separated lists. IsDefined refuses values
        // that match no key, and the int test refuses numbers such as "13" even when they match
        // one.
        return Enum.TryParse<Keys>(w, ignoreCase: true, out var k) && Enum.IsDefined(k) && !int.TryParse(w, out _)
            ? k : throw new ScriptException(l.Number, $"unknown key '{w}' (use names such as Enter, Escape, Tab, Left, A)");
    }

    /// <summary>
    /// Returns the widget only when it exists and is visible with all its parents. Otherwise it
    /// returns null and problem says why; problem is empty exactly when a widget is returned.
    /// </summary>
    private static Widget? Shown(ScriptContext ctx, string id, out string problem)
    {
        var w = ctx.Find(id);
        problem = w == null ? $"no widget with id '{id}'" : !ScriptContext.IsShown(w) ? $"widget '{id}' is not visible" : "";
        return problem.Length == 0 ? w : null;
    }

    /// <summary>
    /// "wait 2" answers Running on frames 0 and 1 and Done on frame 2; "wait 0" is done on its
    /// first frame.
    /// </summary>
    private sealed class WaitFrames(ScriptLine l, int frames) : ScriptStep(l)
    {
        public override StepResult Step(ScriptContext ctx) => Frame >= frames ? StepResult.Done : StepResult.Running;
    }

    private sealed class WaitSeconds(ScriptLine l, double seconds) : ScriptStep(l)
    {
        /// <summary>
        /// The deadline is set on frame 0, not at parse time, because the whole script is parsed
        /// before any step runs.
        /// </summary>
        private double until;
        public override StepResult Step(ScriptContext ctx)
        {
            if (Frame == 0) until = ctx.RealSeconds + seconds;
            return ctx.RealSeconds >= until ? StepResult.Done : StepResult.Running;
        }
    }

    private sealed class WaitFor(ScriptLine l, string id, double timeout) : ScriptStep(l)
    {
        private double until;
        public override StepResult Step(ScriptContext ctx)
        {
            if (Frame == 0) until = ctx.RealSeconds + timeout;
            // Looks before testing the deadline, so a limit of 0 still gives one try and a widget
            // that appears on the last frame counts.
            if (Shown(ctx, id, out var problem) != null) return StepResult.Done;
            return ctx.RealSeconds >= until
                ? StepResult.Fail($"not visible after {timeout.ToString(CultureInfo.InvariantCulture)} s: {problem}")
                : StepResult.Running;
        }
    }

    /// <summary>Moves the driven mouse over the widget, presses and releases: a real click through the UI.</summary>
    private sealed class Click(ScriptLine l, string id) : ScriptStep(l)
    {
        /// <summary>
        /// Kept from frame 0 for the press and release; a widget that moves in between is not
        /// followed.
        /// </summary>
        private Microsoft.Xna.Framework.Point at;
        public override StepResult Step(ScriptContext ctx)
        {
            var input = ctx.Game.Runtime.Input;
            // Move, press and release each get their own frame, so the UI sees the pointer arrive
            // before the button goes down. Frame 3 reports Done.
            switch (Frame)
            {
                case 0:
                    var w = Shown(ctx, id, out var problem);
                    if (w == null) return StepResult.Fail(problem);
                    if (!w.Enabled) return StepResult.Fail($"widget '{id}' is disabled");
                    at = ScriptContext.CenterOf(w);
                    // Refuses the click when another widget would receive it. When the hit test
                    // finds nothing, the click goes ahead.
                    var hit = ctx.Desktop.Root?.HitTest(at);
                    if (hit != null && !IsWithin(hit, w))
                        return StepResult.Fail($"widget '{id}' is covered by {Describe(hit)} at ({at.X}, {at.Y})");
                    input.DriveMouse(at, leftDown: false);
                    return StepResult.Running;
                case 1:
                    input.DriveMouse(at, leftDown: true);
                    return StepResult.Running;
                case 2:
                    input.DriveMouse(at, leftDown: false);
                    return StepResult.Running;
                default:
                    return StepResult.Done;
            }
        }

        /// <summary>
        /// Accepts a hit on the target, on something inside it, such as a button's label, or on a
        /// container around it. A sibling lying on top matches neither walk up the parents and
        /// counts as covering.
        /// </summary>
        private static bool IsWithin(Widget hit, Widget target)
        {
            for (var x = hit; x != null; x = x.Parent)
                if (ReferenceEquals(x, target)) return true;
            for (var x = target; x != null; x = x.Parent)
                if (ReferenceEquals(x, hit)) return true; // the widget itself lets input through to its container
            return false;
        }

        private static string Describe(Widget w) => w.Id is { Length: > 0 } wid ? $"'{wid}' ({w.GetType().Name})" : w.GetType().Name;
    }

    private sealed class TypeText(ScriptLine l, string id, string text) : ScriptStep(l)
    {
        public override StepResult Step(ScriptContext ctx)
        {
            var w = Shown(ctx, id, out var problem);
            if (w == null) return StepResult.Fail(problem);
            if (!w.Enabled) return StepResult.Fail($"widget '{id}' is disabled");
            if (!w.AcceptsKeyboardFocus) return StepResult.Fail($"widget '{id}' ({w.GetType().Name}) does not take typed text");
            // Focus must be set first, as the desktop passes characters to the focused widget. The
            // whole text is sent in one frame.
            w.SetKeyboardFocus();
            foreach (var ch in text) ctx.Desktop.OnChar(ch);
            return StepResult.Done;
        }
    }

    /// <summary>
    /// The key is held on frame 0 and released on frame 1, so it stays down across a frame boundary
    /// and can be noticed as a press.
    /// </summary>
    private sealed class PressKey(ScriptLine l, Keys key) : ScriptStep(l)
    {
        public override StepResult Step(ScriptContext ctx)
        {
            var input = ctx.Game.Runtime.Input;
            switch (Frame)
            {
                case 0: input.HoldKey(key); return StepResult.Running;
                case 1: input.ReleaseKey(key); return StepResult.Running;
                default: return StepResult.Done;
            }
        }
    }

    /// <summary>Compares a public property of the widget, read by reflection, with the expected text.</summary>
    private sealed class Expect(ScriptLine l, string id, string property, string expected) : ScriptStep(l)
    {
        public override StepResult Step(ScriptContext ctx)
        {
            // Uses Find rather than Shown, so hidden widgets can be checked too, for instance
            // "expect ID Visible false". The check is made once, without waiting.
            var w = ctx.Find(id);
            if (w == null) return StepResult.Fail($"no widget with id '{id}'");
            // The exact name is tried first; only then does a name differing in case match, so
            // "text" finds Text.
            var p = w.GetType().GetProperty(property, BindingFlags.Public | BindingFlags.Instance)
                    ?? w.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
                        .FirstOrDefault(x => string.Equals(x.Name, property, StringComparison.OrdinalIgnoreCase));
            if (p == null || p.GetIndexParameters().Length > 0)
                return StepResult.Fail($"{w.GetType().Name} '{id}' has no property '{property}'");
            object? value;
            // Reflection wraps an exception thrown by the getter, so the message worth showing is
            // the inner one.
            try { value = p.GetValue(w); }
            catch (TargetInvocationException e) { return StepResult.Fail($"reading {property} failed: {e.InnerException?.Message}"); }
            var actual = Format(value);
            // Case is ignored only for bool values, so "True" and "true" both match; other text
            // must match exactly.
            bool same = value is bool
                ? string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase)
                : string.Equals(actual, expected, StringComparison.Ordinal);
            return same ? StepResult.Done : StepResult.Fail($"found {property} = \"{actual}\"");
        }

        /// <summary>
        /// Gives the same text on every system: a double of one half is "0.5" under any culture,
        /// and null can be expected as "null".
        /// </summary>
        private static string Format(object? value) => value switch
        {
            null => "null",
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
    }

    private sealed class Shot(ScriptLine l, string file) : ScriptStep(l)
    {
        public override StepResult Step(ScriptContext ctx)
        {
            if (Frame == 0)
            {
                // Clears the previous outcome first; otherwise an earlier success would be taken
                // for this shot's on the next frame.
                ctx.ShotResult = null;
                ctx.PendingShot = file;
                return StepResult.Running;
            }
            if (ctx.ShotResult == null) return StepResult.Running;
            return ctx.ShotResult.Length == 0 ? StepResult.Done : StepResult.Fail($"screenshot not saved: {ctx.ShotResult}");
        }
    }

    private sealed class Quit(ScriptLine l) : ScriptStep(l)
    {
        public override StepResult Step(ScriptContext ctx)
        {
            // The context's exit also marks the driver as finished, so commands after this one do
            // not run.
            ctx.Exit(0);
            return StepResult.Done;
        }
    }
}
