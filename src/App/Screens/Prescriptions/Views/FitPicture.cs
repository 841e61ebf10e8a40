using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>
/// A picture drawn as large as fits its box with its own aspect ratio, centred; nothing while there is none.
/// The box keeps its size whatever the picture, so tiles line up before and after their pictures arrive.
/// </summary>
public sealed class FitPicture : Widget
{
    private TextureRegion? picture;

    public FitPicture(string id, int width, int height)
    {
        Id = id;
        Width = width;
        Height = height;
        HorizontalAlignment = HorizontalAlignment.Center;
    }

    /// <summary>The picture shown; none shows nothing.</summary>
    public TextureRegion? Picture
    {
        get => picture;
        set => picture = value;
    }

    /// <summary>Width over height of the picture shown (1 without one).</summary>
    public float AspectRatio => picture is { } p && p.Bounds.Height > 0 ? (float)p.Bounds.Width / p.Bounds.Height : 1f;

    public override void InternalRender(RenderContext context)
    {
        if (picture == null) return;
        var box = ActualBounds;
        var source = picture.Bounds;
        float scale = Math.Min((float)box.Width / source.Width, (float)box.Height / source.Height);
        int w = (int)(source.Width * scale), h = (int)(source.Height * scale);
        var dest = new Rectangle(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);
        context.Draw(picture.Texture, dest, source, Color.White);
    }
}
