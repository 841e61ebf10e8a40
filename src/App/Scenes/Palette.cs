using Microsoft.Xna.Framework;

namespace Movra.App.Scenes;

/// <summary>The app's one palette: calm, high-contrast colours that read well for older eyes.</summary>
public static class Palette
{
    /// <summary>Window background: a warm off-white.</summary>
    public static readonly Color Background = new(0xF4, 0xF1, 0xEA);
    /// <summary>Main text and headings: deep teal, contrast above 9:1 on the background.</summary>
    public static readonly Color Ink = new(0x12, 0x4E, 0x55);
    /// <summary>Secondary text.</summary>
    public static readonly Color Muted = new(0x4A, 0x5C, 0x5F);
    /// <summary>Accent for highlights and primary buttons.</summary>
    public static readonly Color Accent = new(0xE0, 0x7A, 0x3F);
    /// <summary>Quiet surfaces (cards, panels).</summary>
    public static readonly Color Surface = new(0xFF, 0xFD, 0xF8);
}
