using StbImageSharp;

namespace MovraConnect;

/// <summary>
/// A decoded picture: its size and its pixels as RGBA bytes, row by row from the top. Engine-free, so the
/// cloud layer can load and cache pictures without a graphics device; the UI turns one into a texture.
/// Any size from 1 × 1 up is a picture, including the 8 × 8 that the picture cache treats specially.
/// </summary>
public sealed class Picture
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Width × Height × 4 bytes: red, green, blue, alpha for each pixel, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>A picture over the given RGBA bytes (kept, not copied).</summary>
    public Picture(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, not {width} × {height}.");
        if (pixels.LongLength != (long)width * height * 4)
            throw new ArgumentException($"A {width} × {height} picture needs {(long)width * height * 4} RGBA bytes, not {pixels.LongLength}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Decodes a PNG, JPEG, BMP, GIF (first frame), TGA or PSD file; throws <see cref="InvalidDataException"/> when the bytes are not such a picture.</summary>
    public static Picture Decode(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports bad data with plain exceptions; give callers one kind to catch.
            throw new InvalidDataException($"The {encoded.Length} bytes are not a picture that can be decoded: {e.Message}", e);
        }
        if (image?.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException($"The {encoded.Length} bytes are not a picture that can be decoded.");
        return new Picture(image.Width, image.Height, image.Data);
    }

    /// <summary>Decodes like <see cref="Decode"/> but answers false instead of throwing.</summary>
    public static bool TryDecode(byte[] encoded, out Picture? picture)
    {
        try
        {
            picture = Decode(encoded);
            return true;
        }
        catch (InvalidDataException)
        {
            // Expected for a broken or half-downloaded file; the caller decides what "no picture" means.
            picture = null;
            return false;
        }
    }
}
