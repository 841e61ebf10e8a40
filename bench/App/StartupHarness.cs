using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Movra.Bench.App;

/// <summary>
/// Time from process start to the first frame on screen. Each run starts the built app as a new process
/// ("dotnet Movra.App.dll", a fresh data folder, silent audio) with --screenshot --frames 1; the app logs
/// "First frame shown after N ms", measured from the process start time the OS recorded to the moment the first
/// frame has been presented. The harness also times the whole run from launch to exit. Needs a display
/// (run under xvfb-run).
/// </summary>
public static partial class StartupHarness
{
    [GeneratedRegex(@"First frame shown after (\d+) ms")]
    private static partial Regex Marker();

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: needs a display; run under xvfb-run -a -s \"-screen 0 1280x800x24\"");
            return 2;
        }
        var dll = Path.Combine(AppContext.BaseDirectory, "Movra.App.dll");
        var firstFrame = new List<double>();
        var wall = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "movra-startup-" + Guid.NewGuid().ToString("N"));
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { dll, "--data-dir", dir, "--screenshot", Path.Combine(dir, "s.png"), "--frames", "1" }) psi.ArgumentList.Add(a);
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            watch.Stop();
            Directory.Delete(dir, recursive: true);
            var m = Marker().Match(output);
            if (p.ExitCode != 0 || !m.Success)
            {
                Console.Error.WriteLine($"startup: run {i + 1} failed (exit {p.ExitCode}): {p.StandardError.ReadToEnd()}");
                return 1;
            }
            firstFrame.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            wall.Add(watch.Elapsed.TotalMilliseconds);
            Console.WriteLine($"run {i + 1}: first frame after {firstFrame[^1]:0} ms, whole run {wall[^1]:0} ms");
        }
        Console.WriteLine($"median of {runs}: first frame after {Median(firstFrame):0} ms (process start to first frame presented); " +
                          $"launch to exit {Median(wall):0} ms");
        return 0;
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
