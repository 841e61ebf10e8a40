/*
 * Checks that Picture decodes PNG bytes to RGBA pixels, refuses other bytes and validates its
 * constructor arguments. The PNG inputs are built in memory: Png packs the rows and header, Chunk
 * frames each part, and Crc32 supplies the checksum that ends a chunk. Because the encoder is
 * independent of Picture, a decoding error cannot cancel itself out in the comparison.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Records;

public class PictureTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(8, 8)] // the size the picture cache later reads as "no picture" is still a picture here
    [InlineData(3, 5)]
    public void A_png_decodes_to_its_size_and_rgba_pixels_top_row_first(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // Values run 1, 8, 15 and so on; as 7 is odd, none repeats within 256 bytes, which covers
        // the 8 by 8 case, so a swapped channel or row shows up.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7 + 1);

        var picture = Picture.Decode(Png(width, height, pixels));

        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.Equal(pixels, picture.Pixels);
    }

    /// <summary>
    /// The first 40 bytes hold the 8-byte signature, the whole 25-byte header chunk and 7 bytes of
    /// the data chunk, so the size is readable but no pixel is.
    /// </summary>
    public static TheoryData<string, byte[]> NotPictures => new()
    {
        { "nothing", [] },
        { "text", Encoding.UTF8.GetBytes("<html>404 Not Found</html>") },
        { "a cut-off png", Png(4, 4, new byte[64])[..40] },
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Bytes_that_are_not_a_picture_are_refused_clearly(string @case, byte[] bytes)
    {
        // The label only names the row in test output; the discard marks it as used.
        _ = @case;
        var e = Assert.Throws<InvalidDataException>(() => Picture.Decode(bytes));
        Assert.StartsWith($"The {bytes.Length} bytes are not a picture that can be decoded", e.Message);
        Assert.False(Picture.TryDecode(bytes, out var picture));
        Assert.Null(picture);
    }

    [Fact]
    public void Try_decode_gives_the_picture_of_good_bytes()
    {
        Assert.True(Picture.TryDecode(Png(1, 1, [1, 2, 3, 4]), out var picture));
        Assert.Equal([1, 2, 3, 4], picture!.Pixels);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, -1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void A_picture_needs_a_positive_size_and_four_bytes_a_pixel(int width, int height, int bytes)
    {
        // A 2 by 2 picture needs 16 bytes, so 15 and 17 miss by one on either side. ThrowsAny also
        // accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new Picture(width, height, new byte[bytes]));
    }

    /// <summary>A minimal 8-bit RGBA PNG: one IDAT, every row unfiltered.</summary>
    private static byte[] Png(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Every PNG row starts with a filter byte, and 0 leaves the row as it is.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, since closing it writes the last
        // compressed block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        // The three bytes not set below stay 0: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data only, so it is 0 for
    /// IEND, while the checksum covers type and data together.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires: start from all ones, feed each byte in lowest bit first, and
    /// invert the result.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
