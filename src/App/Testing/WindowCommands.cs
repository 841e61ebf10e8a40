using System.Globalization;
using Microsoft.Xna.Framework;

namespace Movra.App.Testing;

/// <summary>"window W H": resizes the window's drawing area to W × H pixels, as a user dragging its edge would.</summary>
public static class WindowCommands
{
    public static ScriptStep Resize(ScriptLine l)
    {
        int Size(int i, string what) =>
            i < l.Args.Count && int.TryParse(l.Args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 320 and <= 8192
                ? n : throw new ScriptException(l.Number, $"'window' needs {what} in pixels (320 to 8192)");
        return new ResizeStep(l, Size(0, "W"), Size(1, "H"));
    }

    private sealed class ResizeStep(ScriptLine l, int width, int height) : ScriptStep(l)
    {
        public override StepResult Step(ScriptContext ctx)
        {
            if (Frame > 0) return StepResult.Done; // the next frame is laid out at the new size
            if (ctx.Game.Services.GetService(typeof(IGraphicsDeviceManager)) is not GraphicsDeviceManager graphics)
                return StepResult.Fail("the window has no graphics device manager");
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            graphics.ApplyChanges();
            return StepResult.Running;
        }
    }
}
