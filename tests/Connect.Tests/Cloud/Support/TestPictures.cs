/*
 * Builds a BMP by hand: a 54-byte header followed by the pixel rows, the same colour throughout.
 */
namespace Movra.Connect.Tests.Cloud.Support;

/// <summary>Small encoded pictures for the picture cache: uncompressed 24-bit BMP files of one colour.</summary>
public static class TestPictures
{
    public static byte[] Bmp(int width, int height)
    {
        // BMP rows are padded to a multiple of 4 bytes: a width of 5 needs 15 bytes and takes 16.
        int row = (width * 3 + 3) & ~3;
        int size = 54 + row * height;
        var bytes = new byte[size];
        void Int(int at, int v) => BitConverter.GetBytes(v).CopyTo(bytes, at);
        bytes[0] = (byte)'B';
        bytes[1] = (byte)'M';
        Int(2, size);
        Int(10, 54);
        Int(14, 40);
        Int(18, width);
        Int(22, height);
        bytes[26] = 1;
        bytes[28] = 24;
        Int(34, row * height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int at = 54 + y * row + x * 3;
                // BMP stores blue, green, red, so this is red 50, green 100, blue 200.
                bytes[at] = 200; bytes[at + 1] = 100; bytes[at + 2] = 50;
            }
        return bytes;
    }
}
