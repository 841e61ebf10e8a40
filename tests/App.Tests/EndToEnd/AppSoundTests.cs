/*
 * Plays the app's opening scene for 90 frames with OpenAL Soft set to record, then measures how
 * loud the recording is. The test writes the OpenAL configuration itself, and Peak walks the
 * resulting WAV by hand, so a silent recording fails as surely as a missing one. Configuration,
 * recording, screenshot and app data share one temporary folder, made in the constructor and
 * deleted in Dispose.
 */
namespace Movra.App.Tests.EndToEnd;

/// <summary>
/// The real sound path: OpenAL Soft's wave driver (chosen through ALSOFT_CONF) writes everything the app plays
/// to a WAV file, which is then read back.
/// </summary>
public sealed class AppSoundTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "movra-e2e-sound-" + Guid.NewGuid().ToString("N"));

    public AppSoundTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Peak level 0..1 of a WAV file of 16-bit integer or 32-bit float samples.</summary>
    private static double Peak(string path)
    {
        var b = File.ReadAllBytes(path);
        int bits = 0, format = 0;
        // Chunks start after the 12-byte RIFF header; one needs 8 bytes for its id and size, so
        // fewer trailing bytes end the walk.
        for (int at = 12; at + 8 <= b.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = BitConverter.ToInt32(b, at + 4);
            int body = at + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, body);
                bits = BitConverter.ToUInt16(b, body + 14);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(b, body + 24); // extensible: the sub-format
            }
            else if (id == "data")
            {
                // A size that claims more than the file holds is cut to the file's length, so the
                // sample reads stay inside the array.
                int end = Math.Min(b.Length, body + size);
                double peak = 0;
                // The format must be known by now: a data chunk ahead of "fmt " leaves format and
                // bits at 0 and ends in the exception. Dividing 16-bit samples by 32768 maps
                // -32768 to exactly 1.0.
                if (format == 3 && bits == 32)
                    for (int i = body; i + 4 <= end; i += 4) peak = Math.Max(peak, Math.Abs(BitConverter.ToSingle(b, i)));
                else if (format == 1 && bits == 16)
                    for (int i = body; i + 2 <= end; i += 2) peak = Math.Max(peak, Math.Abs(BitConverter.ToInt16(b, i) / 32768.0));
                else throw new InvalidDataException($"unexpected WAV format {format}, {bits} bits");
                return peak;
            }
            // Chunks are padded to an even length, so a body of 5 bytes moves the position on by
            // 6.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    [Fact]
    public void The_first_scenes_music_reaches_the_sound_device()
    {
        Assert.True(AppProcess.HasDisplay, "no DISPLAY: run the tests with ./test.sh, which provides one through xvfb-run");
        var wav = Path.Combine(dir, "out.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");

        // ALSOFT_DRIVERS would take precedence over the drivers line in the file, so it is passed
        // as null.
        var r = AppProcess.Run(["--data-dir", dir, "--screenshot", Path.Combine(dir, "s.png"), "--frames", "90"],
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = null, ["ALSOFT_CONF"] = conf });

        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        Assert.True(File.Exists(wav), "the wave driver wrote no file: " + r.Stdout);
        Assert.InRange(Peak(wav), 0.02, 1.0);
    }
}
