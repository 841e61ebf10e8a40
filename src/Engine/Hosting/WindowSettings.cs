using Microsoft.Xna.Framework;

namespace Movra.Engine.Hosting;

/// <summary>How the app's window opens.</summary>
public sealed record WindowSettings(string Title, int Width = 1280, int Height = 720, bool Resizable = true)
{
    /// <summary>The colour behind everything.</summary>
    public Color ClearColor { get; init; } = Color.Black;

    /// <summary>Frame-rate cap for displays that do not hold vsync (virtual ones); 0 for none.</summary>
    public int MaxFramesPerSecond { get; init; } = 60;
}
