using Microsoft.Xna.Framework;

namespace Movra.Engine.Hosting;

/// <summary>How the app's window opens.</summary>
public sealed record WindowSettings(string Title, int Width = 1280, int Height = 720, bool Resizable = true)
{
    /// <summary>The colour behind everything.</summary>
    public Color ClearColor { get; init; } = Color.Black;
}
