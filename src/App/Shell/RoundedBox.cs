using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D;
using Myra.Graphics2D.TextureAtlases;

namespace Movra.App.Shell;

/// <summary>
/// Rounded rectangles as nine-patch brushes, drawn once per colour and radius into a small texture, so buttons,
/// fields and cards get soft corners at any size without picture files.
/// </summary>
public static class RoundedBox
{
    private static readonly Dictionary<(Color fill, Color border, int radius, int borderWidth), NinePatchRegion> cache = new();

    /// <summary>A brush filling with <paramref name="fill"/>, edged with <paramref name="border"/> of <paramref name="borderWidth"/> pixels.</summary>
    public static IBrush Of(Color fill, int radius = Theme.Radius, Color? border = null, int borderWidth = 0)
    {
        var key = (fill, border ?? fill, radius, borderWidth);
        if (cache.TryGetValue(key, out var region) && !region.Texture.IsDisposed) return region;
        region = Draw(fill, border ?? fill, radius, borderWidth);
        cache[key] = region;
        return region;
    }

    private static NinePatchRegion Draw(Color fill, Color border, int radius, int borderWidth)
    {
        int size = radius * 2 + 3; // a one-pixel centre stretches
        var pixels = new Color[size * size];
        float r = radius;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distance outside the rounded shape, measured from pixel centres; one pixel of soft edge.
            float px = x + 0.5f, py = y + 0.5f;
            float cx = Math.Clamp(px, r, size - r), cy = Math.Clamp(py, r, size - r);
            float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;
            float coverage = Math.Clamp(0.5f - d, 0f, 1f);
            if (coverage <= 0f) continue;
            bool inBorder = borderWidth > 0 && d > -borderWidth;
            var c = inBorder ? border : fill;
            if (borderWidth > 0 && d > -borderWidth - 1 && d <= -borderWidth)
                c = Color.Lerp(fill, border, Math.Clamp(d + borderWidth + 1, 0f, 1f));
            float a = c.A / 255f * coverage;
            pixels[y * size + x] = new Color((byte)(c.R * a), (byte)(c.G * a), (byte)(c.B * a), (byte)(a * 255)); // premultiplied
        }
        var texture = new Texture2D(MyraEnvironment.GraphicsDevice, size, size, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        int edge = radius + 1;
        return new NinePatchRegion(texture, new Rectangle(0, 0, size, size), new Thickness(edge, edge, edge, edge));
    }
}
