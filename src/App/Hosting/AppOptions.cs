/*
 * Turns the argument list into one record in a single left-to-right pass. Parse gathers values in
 * locals, checks combinations only after the loop and then builds the record, so --frames may come
 * before --screenshot. A repeated single-value option keeps its last value, while overrides
 * accumulate in order. Bad input leaves as an OptionsException, never as a half-filled record.
 * AppRun.Run acts on the script, screenshot and frame values.
 */
using System.Globalization;

namespace Movra.App.Hosting;

/// <summary>A command line the app cannot act on; the message says what to change.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>
/// The app's command-line options: --data-dir DIR, --screenshot FILE, --frames N, --script FILE, and configuration
/// overrides --Section:Key=value (or --Section:Key value). Anything else is refused, so a mistyped option is not
/// silently ignored.
/// </summary>
public sealed record AppOptions
{
    public const int DefaultFrames = 60;

    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public int Frames { get; init; } = DefaultFrames;
    public string? Script { get; init; }
    public bool Help { get; init; }

    /// <summary>Configuration overrides in the form Microsoft.Extensions.Configuration's command line takes.</summary>
    public IReadOnlyList<string> ConfigOverrides { get; init; } = [];

    /// <summary>Arguments left for an administration command (only with <paramref name="allowUnknown"/>).</summary>
    public IReadOnlyList<string> Rest { get; init; } = [];

    public const string Usage =
        "usage: Movra.App [--data-dir DIR] [--screenshot FILE [--frames N]] [--script FILE] [--Section:Key=value ...]\n" +
        "       Movra.App COMMAND [ARGS...]   (administration commands; 'help' lists them)";

    /// <summary>Parses <paramref name="args"/>; unknown arguments are an error unless <paramref name="allowUnknown"/>.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args, bool allowUnknown = false)
    {
        string? dataDir = null, screenshot = null, script = null;
        // Null means --frames was not given. The check after the loop needs that: an explicit
        // "--frames 60" without --screenshot is refused even though 60 is the default.
        int? frames = null;
        bool help = false;
        var overrides = new List<string>();
        var rest = new List<string>();

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, value = "";
            bool inline = false;
            // Only the first '=' splits, so a value may contain more of them.
            // "--Display:MaxFps=30" has eq 16, giving the name before it and "30" after it; "--=x"
            // has eq 2 and stays whole.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
                inline = true;
            }
            string Value()
            {
                // Without an inline value this takes the next argument and advances the loop's i
                // past it, so call it at most once per option. A following "--..." counts as a
                // missing value; a value that starts that way must use the '=' form.
                if (inline) return value;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{name} needs a value");
                return args[++i];
            }

            switch (name)
            {
                case "--help" or "-h": help = true; break;
                case "--data-dir": dataDir = NonEmpty(name, Value()); break;
                case "--screenshot": screenshot = NonEmpty(name, Value()); break;
                case "--script": script = NonEmpty(name, Value()); break;
                case "--frames":
                    var text = Value();
                    // NumberStyles.None accepts digits only, so "+5", "1,000" and a number too
                    // large for int fail to parse, and "0" fails the range test.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new OptionsException($"--frames needs a whole number of at least 1, not '{text}'");
                    frames = n;
                    break;
                default:
                    if (name.StartsWith("--", StringComparison.Ordinal) && name.Length > 2 && name.Contains(':'))
                    {
                        // Both spellings are stored alike: "--Display:MaxFps 30" becomes
                        // "--Display:MaxFps=30". An empty inline value is kept, since NonEmpty is
                        // not applied here.
                        overrides.Add($"{name}={Value()}");
                        break;
                    }
                    // Keeps the whole argument, including any '=' part. Known options are still
                    // picked out from between the kept ones.
                    if (allowUnknown) { rest.Add(arg); break; }
                    throw new OptionsException($"unknown option '{arg}'");
            }
        }

        if (screenshot != null && script != null)
            throw new OptionsException("--screenshot and --script cannot be combined; use the script's 'shot FILE' command");
        if (frames != null && screenshot == null)
            throw new OptionsException("--frames only applies with --screenshot");

        return new AppOptions
        {
            DataDir = dataDir,
            Screenshot = screenshot,
            Script = script,
            Frames = frames ?? DefaultFrames,
            Help = help,
            ConfigOverrides = overrides,
            Rest = rest,
        };
    }

    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionsException($"{name} needs a value") : value;
}
