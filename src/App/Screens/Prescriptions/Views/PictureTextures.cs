using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using MovraConnect;
using Myra.Graphics2D.TextureAtlases;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>
/// Textures of the pictures the cloud layer hands over, made once per picture and kept while the picture lives.
/// Pictures come as straight RGBA; the sprite batch blends premultiplied colour, so the pixels are multiplied out.
/// </summary>
public sealed class PictureTextures(GraphicsDevice device) : IDisposable
{
    private readonly ConditionalWeakTable<Picture, TextureRegion> made = new();
    private readonly List<Texture2D> all = new();

    /// <summary>The texture region of <paramref name="picture"/>; none for none.</summary>
    public TextureRegion? Of(Picture? picture)
    {
        if (picture == null) return null;
        if (made.TryGetValue(picture, out var region)) return region;
        var pixels = new byte[picture.Pixels.Length];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = picture.Pixels[i + 3];
            pixels[i] = (byte)(picture.Pixels[i] * a / 255);
            pixels[i + 1] = (byte)(picture.Pixels[i + 1] * a / 255);
            pixels[i + 2] = (byte)(picture.Pixels[i + 2] * a / 255);
            pixels[i + 3] = (byte)a;
        }
        var texture = new Texture2D(device, picture.Width, picture.Height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        all.Add(texture);
        region = new TextureRegion(texture);
        made.Add(picture, region);
        return region;
    }

    public void Dispose()
    {
        foreach (var t in all) t.Dispose();
        all.Clear();
    }
}
