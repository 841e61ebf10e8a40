using SkiaSharp;
using Svg.Skia;

namespace Movra.Engine.Assets;

/// <summary>Pixels of a rasterized picture: premultiplied RGBA, row by row.</summary>
public sealed record RasterImage(int Width, int Height, byte[] Rgba);

/// <summary>Turns SVG pictures into pixels; needs no graphics device, so it runs in tests.</summary>
public static class SvgRasterizer
{
    /// <summary>
    /// Rasterizes <paramref name="svgText"/>. With neither size given the picture's own size is used; with one,
    /// the other follows the aspect ratio. Throws <see cref="InvalidDataException"/> for text that is not a picture.
    /// </summary>
    public static RasterImage Rasterize(string svgText, int? width = null, int? height = null)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try { picture = svg.FromSvg(svgText); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException("not a readable SVG picture: " + e.Message, e); }
        if (picture == null) throw new InvalidDataException("not a readable SVG picture");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException("the SVG picture has no size");

        int w, h;
        if (width is int fw && height is int fh) { w = fw; h = fh; }
        else if (width is int ow) { w = ow; h = (int)Math.Round(ow * bounds.Height / bounds.Width); }
        else if (height is int oh) { h = oh; w = (int)Math.Round(oh * bounds.Width / bounds.Height); }
        else { w = (int)Math.Ceiling(bounds.Width); h = (int)Math.Ceiling(bounds.Height); }
        if (w < 1 || h < 1 || w > 8192 || h > 8192) throw new ArgumentOutOfRangeException(nameof(width), $"raster size {w}×{h} is outside 1..8192");

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / bounds.Width, h / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return new RasterImage(w, h, bitmap.Bytes);
    }
}
