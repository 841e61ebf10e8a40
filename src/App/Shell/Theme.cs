using FontStashSharp;
using Microsoft.Xna.Framework;
using Movra.App.Scenes;
using Movra.Engine.Ui;

namespace Movra.App.Shell;

/// <summary>
/// The app's one look: a calm palette of warm off-white, deep teal and a soft orange accent, large type and
/// touch-sized controls. Every screen takes its colours, sizes and fonts from here, so the app reads as one piece.
/// Text colours keep a contrast of at least 4.5:1 against the surface they sit on. The base colours are the
/// window's <see cref="Palette"/>; the rest is derived for controls.
/// </summary>
public static class Theme
{
    /// <summary>Window background: a warm off-white.</summary>
    public static readonly Color Background = Palette.Background;

    /// <summary>Cards, dialogs and input fields.</summary>
    public static readonly Color Surface = Palette.Surface;

    /// <summary>Headings and main text: deep teal (about 9:1 on the background).</summary>
    public static readonly Color Ink = Palette.Ink;

    /// <summary>Secondary text (about 6:1 on the background).</summary>
    public static readonly Color Muted = Palette.Muted;

    /// <summary>Primary buttons: teal with white text (about 5.9:1).</summary>
    public static readonly Color Primary = new(0x1F, 0x6F, 0x78);

    /// <summary>A primary button under the pointer.</summary>
    public static readonly Color PrimaryHover = new(0x18, 0x5E, 0x66);

    /// <summary>A primary button held down.</summary>
    public static readonly Color PrimaryPressed = new(0x12, 0x4E, 0x55);

    /// <summary>Text on primary buttons.</summary>
    public static readonly Color OnPrimary = Color.White;

    /// <summary>Highlights and the keyboard-focus ring: a soft orange.</summary>
    public static readonly Color Accent = Palette.Accent;

    /// <summary>Quiet lines and borders.</summary>
    public static readonly Color Line = new(0xD5, 0xD0, 0xC4);

    /// <summary>Background of a control that cannot be used now.</summary>
    public static readonly Color Disabled = new(0xDD, 0xDA, 0xD2);

    /// <summary>Text of a control that cannot be used now (still readable, about 4.6:1 on <see cref="Disabled"/>).</summary>
    public static readonly Color DisabledText = new(0x55, 0x5A, 0x59);

    /// <summary>A pale tint of the primary colour for secondary buttons under the pointer.</summary>
    public static readonly Color PrimaryTint = new(0xE3, 0xEF, 0xEE);

    /// <summary>The dimming laid over the screen behind a dialog.</summary>
    public static readonly Color Scrim = new(0x0B, 0x2A, 0x2E, 0x99);

    /// <summary>Colour of the transition cover.</summary>
    public static readonly Color Cover = new(0x12, 0x4E, 0x55);

    /// <summary>Type sizes in pixels.</summary>
    public const float TitleSize = 60, HeadingSize = 38, BodySize = 27, ButtonSize = 28, SmallSize = 22;

    /// <summary>Height of buttons and text fields: comfortably above the 48 px touch minimum.</summary>
    public const int ControlHeight = 64;

    /// <summary>Corner radius of controls and cards.</summary>
    public const int Radius = 14;

    /// <summary>Width of the focus ring.</summary>
    public const int FocusRing = 3;

    /// <summary>The size a rich-text "Size=N" tag stands for is scaled by this (the tags were written for small phone type).</summary>
    public const float RichTextSizeScale = BodySize / 16f;

    public static SpriteFontBase Title => UiFonts.Get(TitleSize);
    public static SpriteFontBase Heading => UiFonts.Get(HeadingSize);
    public static SpriteFontBase Body => UiFonts.Get(BodySize);
    public static SpriteFontBase ButtonFont => UiFonts.Get(ButtonSize);
    public static SpriteFontBase Small => UiFonts.Get(SmallSize);
}
