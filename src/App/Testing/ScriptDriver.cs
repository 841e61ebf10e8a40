/*
 * Drives a parsed script from two game events: FrameStarting runs the current step once, and
 * FrameDrawn saves a screenshot if that step asked for one. The two halves meet only in the
 * ScriptContext, through PendingShot and ShotResult. Progress is held in index and in each step's
 * Frame, which is not reset, so a Script object can be run only once.
 */
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;
using Movra.Engine.Hosting;

namespace Movra.App.Testing;

/// <summary>
/// Runs a script frame by frame: one command at a time, each starting on the frame after the previous one
/// finished. A failure prints the line number and what was found and exits with 1; the end of the script exits with 0.
/// </summary>
public sealed class ScriptDriver
{
    private readonly Script script;
    private readonly ScriptContext ctx;
    private readonly ILogger log = AppLog.For<ScriptDriver>();
    private readonly TextWriter error;
    private int index;
    private bool finished;

    public ScriptDriver(Script script, MovraGame game, Action<int> exit, TextWriter? error = null)
    {
        this.script = script;
        this.error = error ?? Console.Error;
        // The flag is set before exit is called, so further frames run no steps even if the app
        // takes a while to close.
        ctx = new ScriptContext(game, code => { finished = true; exit(code); });
        game.FrameStarting += _ => Tick();
        game.FrameDrawn += g => TakeShot(g);
    }

    private void Tick()
    {
        if (finished) return;
        if (index >= script.Steps.Count)
        {
            log.LogInformation("Script {Path} finished", script.Path);
            ctx.Exit(0);
            return;
        }
        var step = script.Steps[index];
        if (step.Frame == 0) log.LogDebug("Script line {Line}: {Text}", step.Line.Number, step.Line.Text);
        StepResult result;
        // An exception in a step becomes an ordinary failure, so it is reported with its script
        // line and ends with exit code 1.
        try { result = step.Step(ctx); }
        catch (Exception e)
        {
            result = StepResult.Fail($"the command failed: {e.Message}");
            log.LogError(e, "Script line {Line} threw", step.Line.Number);
        }
        // Counted after the call, so a step sees 0 on its first frame.
        step.Frame++;
        switch (result.Status)
        {
            case StepStatus.Done:
                index++;
                break;
            case StepStatus.Failed:
                var message = $"Script failed at line {step.Line.Number} of {script.Path}: {step.Line.Text} — {result.Found}";
                log.LogError("{Message}", message);
                error.WriteLine(message);
                error.Flush();
                ctx.Exit(1);
                break;
        }
    }

    private void TakeShot(MovraGame game)
    {
        if (ctx.PendingShot is not { } file) return;
        // Cleared before saving, so a failed shot is not tried again on each frame.
        ctx.PendingShot = null;
        try
        {
            ScreenCapture.SavePng(game.GraphicsDevice, file);
            log.LogInformation("Screenshot saved to {Path}", Path.GetFullPath(file));
            ctx.ShotResult = "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ctx.ShotResult = e.Message;
        }
    }
}
