using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Movra.Common.Files;

namespace Movra.Engine.Hosting;

/// <summary>Saves what has been drawn this frame as a PNG (call after drawing, before the frame is shown).</summary>
public static class ScreenCapture
{
    /// <summary>Writes the back buffer to <paramref name="path"/>, fully opaque; the folder is created if needed.</summary>
    public static void SavePng(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var data = new Color[w * h];
        device.GetBackBufferData(data);
        // Text edges leave partial alpha in the back buffer; the screen shows them opaque, so should the file.
        for (int i = 0; i < data.Length; i++) data[i].A = 255;
        using var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(data);
        AtomicFile.Write(path, s => texture.SaveAsPng(s, w, h));
    }
}
