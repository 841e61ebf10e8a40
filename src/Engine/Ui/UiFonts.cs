using FontStashSharp;

namespace Movra.Engine.Ui;

/// <summary>
/// Fonts at any size from the typeface Myra ships (Inter), so large, crisp text needs no font files of our own.
/// </summary>
public static class UiFonts
{
    private static FontSystem? system;
    private static readonly Dictionary<float, SpriteFontBase> bySize = new();

    /// <summary>The font at <paramref name="size"/> pixels.</summary>
    public static SpriteFontBase Get(float size)
    {
        if (bySize.TryGetValue(size, out var f)) return f;
        f = System.GetFont(size);
        bySize[size] = f;
        return f;
    }

    private static FontSystem System
    {
        get
        {
            if (system != null) return system;
            using var stream = typeof(Myra.MyraEnvironment).Assembly.GetManifestResourceStream("Myra.Resources.Inter-Regular.ttf")
                ?? throw new InvalidOperationException("Myra's built-in typeface is missing");
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            var fs = new FontSystem();
            fs.AddFont(ms.ToArray());
            return system = fs;
        }
    }
}
