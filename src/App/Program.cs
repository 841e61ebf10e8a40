/*
 * Starts the process and takes one of two paths, chosen by the first argument. Both paths parse
 * the options and build the configuration. A command word then hands over to its command and
 * returns that command's exit code, before the display check, the folder creation and the log
 * setup. The window path goes through those three steps in order and then stays in AppRun.Run
 * until the app ends. A step that fails prints its reason to standard error and returns, so later
 * steps can rely on the earlier ones.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Movra.App.Commands;
using Movra.App.Hosting;
using Movra.App.Logging;
using Movra.Common.Logging;
using Movra.Engine.Hosting;
using Movra.Engine.Platform;

namespace Movra.App;

/// <summary>
/// Entry point. "Movra.App [options]" opens the window; "Movra.App WORD ..." runs an administration command
/// (see <see cref="AdminCommandRegistry"/>). Exit codes: 0 success, 1 failed script or screenshot, 2 bad command
/// line, 3 no display.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var commands = AdminCommandRegistry.CreateDefault();
        // Settled before parsing because it changes both which arguments are parsed and whether
        // unknown ones are accepted. The length test comes first so that args[0] is not read from
        // an empty array.
        bool commandMode = args.Length > 0 && AdminCommandRegistry.IsCommandWord(args[0]);

        AppOptions options;
        // The command word itself is cut off: "WORD a b" parses only "a b". The command later
        // receives options.Rest.
        try { options = AppOptions.Parse(commandMode ? args[1..] : args, allowUnknown: commandMode); }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Movra: {e.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        var folders = AppFolders.Resolve(options.DataDir);
        IConfiguration config;
        // A missing appsettings.json does not end up here, since it is added as optional; a
        // malformed one does.
        try { config = BuildConfiguration(options); }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            Console.Error.WriteLine($"Movra: the configuration could not be read: {e.Message}");
            return 2;
        }

        if (commandMode)
        {
            // Looking like a command word does not prove that a command is registered under it, so
            // the lookup can still miss.
            if (!commands.TryGet(args[0], out var command))
            {
                Console.Error.WriteLine($"Movra: unknown command '{args[0]}'; 'help' lists the commands.");
                return 2;
            }
            return command.Run(options.Rest, new AdminContext(config, folders, Console.Out, Console.Error));
        }

        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"Movra cannot open its window: {problem}. {DisplayCheck.Fix}.");
            return 3;
        }
        DisplayCheck.PreferX11();

        try { folders.Create(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Movra: cannot create its folders ({folders.ConfigDir}, {folders.DataDir}): {e.Message}");
            return 2;
        }

        // Using declarations are disposed in reverse order, so the factory goes first and the file
        // provider it writes to goes last, both after the finally block below.
        using var files = new FileLoggerProvider(folders.LogDir);
        using var factory = LoggerFactory.Create(b =>
        {
            b.AddConfiguration(config.GetSection("Logging"));
            b.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss.fff ";
            });
            b.AddProvider(files);
        });
        AppLog.Factory = factory;
        var log = AppLog.For("Program");
        try
        {
            return AppRun.Run(options, config, folders, log);
        }
        catch (Exception e)
        {
            log.LogCritical(e, "The app stopped on an unexpected error");
            Console.Error.WriteLine($"Movra stopped on an unexpected error: {e.Message} (details in {files.Path})");
            return 1;
        }
        finally
        {
            // Runs after a normal return and after a caught error alike, and before the factory is
            // disposed, so the shared reference does not outlive it.
            AppLog.Factory = null!;
        }
    }

    /// <summary>appsettings.json beside the executable, then MOVRA_ environment variables, then the command line's overrides.</summary>
    internal static IConfiguration BuildConfiguration(AppOptions options) => new ConfigurationBuilder()
        .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
        .AddEnvironmentVariables("MOVRA_")
        .AddCommandLine(options.ConfigOverrides.ToArray())
        .Build();
}
