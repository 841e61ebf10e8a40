/*
 * Checks the picture, asset folder and sound file readers against data the tests write themselves,
 * so no shipped asset is needed. xUnit builds a new instance for each case, which gives each one
 * its own temporary folder that Dispose releases. The two-colour SVG serves both the rasterizer
 * and the store tests, while the WAV tests build their bytes by hand.
 */
using Movra.Engine.Assets;
using Movra.Engine.Audio;

namespace Movra.Engine.Tests.Assets;

public sealed class AssetTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private const string TwoColours = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
          <rect x="0" y="0" width="20" height="20" fill="#FF0000"/>
          <rect x="20" y="0" width="20" height="20" fill="#0000FF"/>
        </svg>
        """;

    /// <summary>
    /// Rows lie one after another with four bytes a pixel in the order r, g, b, a: in a picture 40
    /// wide, pixel (10, 10) starts at byte (10 * 40 + 10) * 4 = 1640.
    /// </summary>
    private static (byte r, byte g, byte b, byte a) Pixel(RasterImage img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2], img.Rgba[i + 3]);
    }

    /// <summary>
    /// With one side given, the other follows the picture's 2:1 shape (200 wide gives 100 high, 50
    /// high gives 100 wide); with both given, the size is taken exactly.
    /// </summary>
    [Theory]
    [InlineData(null, null, 40, 20)]
    [InlineData(200, null, 200, 100)]
    [InlineData(null, 50, 100, 50)]
    [InlineData(64, 64, 64, 64)]
    public void An_svg_picture_is_rasterized_at_the_asked_size_with_its_colours_in_place(int? w, int? h, int expectW, int expectH)
    {
        var img = SvgRasterizer.Rasterize(TwoColours, w, h);

        Assert.Equal((expectW, expectH), (img.Width, img.Height));
        Assert.Equal(expectW * expectH * 4, img.Rgba.Length);
        // The samples lie a quarter and three quarters across, well away from the blended edge
        // between the colours. In the 64 by 64 case row 32 is covered whether the picture is
        // stretched or keeps its shape in rows 16 to 47.
        Assert.Equal((255, 0, 0, 255), Pixel(img, expectW / 4, expectH / 2));
        Assert.Equal((0, 0, 255, 255), Pixel(img, expectW * 3 / 4, expectH / 2));
    }

    [Theory]
    [InlineData("this is not svg")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"")]
    public void Text_that_is_no_picture_is_reported_as_invalid_data(string text) =>
        Assert.ThrowsAny<Exception>(() => SvgRasterizer.Rasterize(text));

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("art/../../secret.txt")]
    [InlineData("/etc/passwd")]
    public void Names_leading_outside_the_assets_folder_are_refused(string name)
    {
        // The folder is not created, so the refusal has to come from the name itself and not from
        // a file lookup.
        var store = new AssetStore(dir.File("assets"));
        Assert.Throws<ArgumentException>(() => store.PathOf(name));
    }

    [Fact]
    public void Shipped_files_are_found_by_their_name_below_the_assets_folder()
    {
        // Creates "assets" on the way to "translations", which the write of pic.svg below also
        // relies on.
        Directory.CreateDirectory(dir.File("assets/translations"));
        File.WriteAllText(dir.File("assets/translations/en.json"), "{\"hello\":\"Hello\"}");
        File.WriteAllText(dir.File("assets/pic.svg"), TwoColours);
        var store = new AssetStore(dir.File("assets"));

        Assert.Equal("{\"hello\":\"Hello\"}", store.ReadText("translations/en.json"));
        Assert.Equal(80, store.Rasterize("pic.svg", 80).Width);
        Assert.False(store.Exists("translations/fr.json"));
    }

    [Fact]
    public void A_wav_file_reads_back_as_the_clip_that_was_written()
    {
        var samples = new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue, 7 };
        var path = dir.File("s.wav");
        // The block closes the writer before the file is opened again; otherwise data could still
        // be buffered and the file locked.
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // The u8 literals go out as bare bytes, where a string would get a length prefix. The
            // RIFF size counts what follows it: 36 bytes of headers plus 12 of samples, 48 here.
            w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
            // The casts fix the field widths, since Write picks its overload by type. The values
            // say PCM, one channel, 22050 samples a second, 44100 bytes a second (22050 * 2), 2
            // bytes a sample frame and 16 bits.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(samples.Length * 2);
            foreach (var s in samples) w.Write(s);
        }
        using var stream = File.OpenRead(path);

        var clip = WavReader.Read(stream, "s.wav");

        Assert.Equal(samples, clip.Samples);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
    }

    [Fact]
    public void A_file_that_is_not_16_bit_wav_is_refused_with_the_reason()
    {
        // The RIFF mark is right and only the form type WAVX is wrong, so the reader must look
        // past the first four bytes.
        using var stream = new MemoryStream("RIFF\0\0\0\0WAVX"u8.ToArray());
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(stream, "x.wav"));
        Assert.Contains("not a WAVE file", e.Message);
    }
}
