using Microsoft.Xna.Framework;
using Movra.Engine.Hosting;
using Myra.Graphics2D.UI;

namespace Movra.App.Testing;

/// <summary>What script commands act on: the window, its UI, input and clock, screenshots and the exit.</summary>
public sealed class ScriptContext(MovraGame game, Action<int> exit)
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();

    public MovraGame Game { get; } = game;
    public Desktop Desktop => Game.Desktop;

    /// <summary>Real seconds since the script started.</summary>
    public double RealSeconds => watch.Elapsed.TotalSeconds;

    /// <summary>A screenshot waiting for the end of this frame's drawing.</summary>
    public string? PendingShot { get; set; }

    /// <summary>The outcome of the last screenshot: null before, "" on success, else the error.</summary>
    public string? ShotResult { get; set; }

    /// <summary>Ends the app with <paramref name="code"/>.</summary>
    public void Exit(int code) => exit(code);

    /// <summary>The widget with that id anywhere on the desktop, or null.</summary>
    public Widget? Find(string id) => Desktop.Root?.FindChildById(id) ?? Desktop.FindChild(w => w.Id == id);

    /// <summary>True when the widget and all its parents are visible and it is on the desktop.</summary>
    public static bool IsShown(Widget w)
    {
        if (w.Desktop == null) return false;
        for (var x = w; x != null; x = x.Parent)
            if (!x.Visible) return false;
        return true;
    }

    /// <summary>The middle of the widget in window coordinates.</summary>
    public static Point CenterOf(Widget w)
    {
        var b = w.ActualBounds;
        return w.ToGlobal(new Point(b.Width / 2, b.Height / 2));
    }
}
