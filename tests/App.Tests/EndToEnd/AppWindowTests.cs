/*
 * Starts the app as a process and judges it from outside, by exit code, output and the files it
 * leaves. One pair of cases covers a plain screenshot run and a script that passes; the other
 * covers a failing script and a start with no display, where the wording of the error output
 * matters too. The constructor makes a temporary folder for the app's data and scripts, and
 * Dispose removes it.
 */
namespace Movra.App.Tests.EndToEnd;

/// <summary>
/// The real app under the display that test.sh provides (xvfb-run), each case one app start with its own data folder.
/// </summary>
public sealed class AppWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "movra-e2e-" + Guid.NewGuid().ToString("N"));

    public AppWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static void NeedDisplay() =>
        Assert.True(AppProcess.HasDisplay, "no DISPLAY: run the tests with ./test.sh, which provides one through xvfb-run");

    /// <summary>
    /// Checks the first four signature bytes, then reads the size from the header chunk: 8
    /// signature bytes, 4 of length and 4 of type put the width at 16 and the height at 20.
    /// </summary>
    private static (int width, int height) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, b[..4]);
        // PNG numbers are big-endian, so the bytes 00 00 05 00 give 5 << 8 = 1280.
        int Be(int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        return (Be(16), Be(20));
    }

    [Fact]
    public void A_screenshot_run_writes_the_first_scene_as_a_png_and_exits_0()
    {
        NeedDisplay();
        // The test does not create "shots", so the run passes only if the app makes the missing
        // folder.
        var shot = Path.Combine(dir, "shots", "first.png");

        var r = AppProcess.Run(["--data-dir", dir, "--screenshot", shot, "--frames", "5"]);

        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        Assert.Equal((1280, 720), PngSize(shot));
        Assert.True(File.Exists(Path.Combine(dir, "logs", "movra.log")), "the log file is in the data folder");
        Assert.Contains("First frame shown", r.Stdout);
    }

    [Fact]
    public void A_script_that_holds_runs_to_its_end_and_exits_0()
    {
        NeedDisplay();
        var shot = Path.Combine(dir, "scripted.png");
        var script = Path.Combine(dir, "pass.txt");
        File.WriteAllText(script, $"""
            # the first scene, with the product name given on the command line
            waitfor titleLabel 30
            expect titleLabel Text Clinic Hare
            expect versionLabel Visible true
            expect loginScreen Enabled true
            click logoImage
            key Tab
            wait 2
            seconds 0.1
            shot {shot}
            """);

        // The product name override is what makes titleLabel read "Clinic Hare"; without it the
        // title is "Spring Hare", as the failing script below shows.
        var r = AppProcess.Run(["--data-dir", dir, "--script", script, "--App:ProductName=Clinic Hare"]);

        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        Assert.Equal((1280, 720), PngSize(shot));
    }

    [Fact]
    public void A_script_whose_expectation_fails_exits_1_naming_the_line_and_what_it_found()
    {
        NeedDisplay();
        var script = Path.Combine(dir, "fail.txt");
        File.WriteAllText(script, "# line 1\n\nwaitfor titleLabel 30\nexpect titleLabel Text Welcome\nquit\n");

        var r = AppProcess.Run(["--data-dir", dir, "--script", script]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Script failed at line 4", r.Stderr);
        Assert.Contains("expect titleLabel Text Welcome", r.Stderr);
        Assert.Contains("found Text = \"Spring Hare\"", r.Stderr);
    }

    [Fact]
    public void Without_a_display_the_app_names_the_fix_in_one_line_and_exits_non_zero()
    {
        // NeedDisplay is not called here, because the case takes both display variables away
        // itself and so runs on a machine without a screen too.
        var r = AppProcess.Run(["--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.NotEqual(0, r.ExitCode);
        // Empty entries are dropped so that the final newline does not count as a second line; a
        // stack trace would break the Single check.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("DISPLAY", line);
        Assert.Contains("xvfb-run", line);
        Assert.DoesNotContain("Exception", r.Stderr + r.Stdout);
    }
}
