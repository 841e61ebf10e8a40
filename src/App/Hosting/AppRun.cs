/*
 * Builds the services, opens the window, blocks in the game loop and turns the outcome into an
 * exit code. Run loads the script, creates runtime and shell, creates the window, attaches its
 * handlers, runs the loop and then saves the settings. The handlers share the local exitCode,
 * which the screenshot or script handler sets before asking the game to exit. Handled start-up
 * failures return early: 1 for a script error, 2 for an unreadable script or rejected stored data,
 * 3 when no window can be had.
 */
using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Movra.App.Scenes;
using Movra.App.Shell;
using Movra.App.Sound;
using Movra.App.Testing;
using Movra.Common.Logging;
using Movra.Engine.Assets;
using Movra.Engine.Audio;
using Movra.Engine.Core;
using Movra.Engine.Hosting;
using Movra.Engine.Platform;
using Movra.Engine.Scenes;
using Movra.Engine.Storage;

namespace Movra.App.Hosting;

/// <summary>Puts the app together and runs its window until it closes; returns the exit code.</summary>
public static class AppRun
{
    /// <summary>The line written once the first frame is on screen (the start-up benchmark waits for it).</summary>
    public const string FirstFrameMarker = "First frame shown";

    /// <summary>The app's services over a runtime; used by the window and by headless runs.</summary>
    public static AppServices CreateServices(GameRuntime runtime, IConfiguration config, AppFolders folders) => new()
    {
        Runtime = runtime,
        Configuration = config,
        Identity = AppServices.IdentityFrom(config),
        Platform = PlatformIdentity.Detect(config.GetValue("Platform:Editor", false)),
        Folders = folders,
        Assets = new AssetStore(),
        Sounds = new UiSounds(),
    };

    public static int Run(AppOptions options, IConfiguration config, AppFolders folders, ILogger log)
    {
        int exitCode = 0;
        Script? script = null;
        if (options.Script != null)
        {
            // Loaded before any service exists, so a script that fails to load ends the run
            // without opening a window.
            try { script = Script.Load(options.Script); }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"Script failed at line {e.Line} of {options.Script}: {e.Message}");
                return 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Movra: cannot read the script {options.Script}: {e.Message}");
                return 2;
            }
        }

        // Serves as the audio backend's time source as well as for the start-up timings, so it
        // must keep running for the whole session.
        var clock = Stopwatch.StartNew();
        var settings = new JsonSettingsStore(folders.SettingsFile);
        // Using declarations are disposed in reverse order, so the runtime outlives the shell, and
        // the game's own block ends before both.
        using var runtime = new GameRuntime(settings: settings, audio: new MonoGameAudioBackend(() => clock.Elapsed.TotalSeconds));
        var app = CreateServices(runtime, config, folders);
        ShellServices shell;
        // Only these two exception types become a message and code 2; anything else propagates to
        // the caller.
        try { shell = ShellServices.Create(app); }
        catch (Exception e) when (e is Movra.Backend.Store.StoreCorruptedException or FormatException)
        {
            Console.Error.WriteLine($"Movra: {e.Message}");
            return 2;
        }
        // The shell is assigned inside the try, where a using declaration would dispose it at the
        // end of that block. This second variable extends its lifetime to the end of Run.
        using var shellLifetime = shell;
        log.LogDebug("Services ready after {Ms} ms", clock.ElapsedMilliseconds);
        log.LogInformation("{Product} {Version} ({PackageId}) starting; settings in {Config}, data in {Data}",
            app.Identity.ProductName, app.Identity.Version, app.Identity.PackageId, folders.ConfigDir, folders.DataDir);

        MovraGame game;
        // Covers construction only; the loop has its own catch below, because a display failure
        // can also surface once the game runs.
        try
        {
            game = new MovraGame(runtime, new WindowSettings(app.Identity.ProductName)
            {
                ClearColor = Palette.Background,
                MaxFramesPerSecond = config.GetValue("Display:MaxFps", 60),
            });
        }
        catch (Exception e) when (IsDisplayFailure(e))
        {
            log.LogDebug(e, "Window creation failed");
            return NoWindow(e.Message);
        }

        using (game)
        {
            game.Ready += g =>
            {
                // Set before shell.Start, so whatever starts there finds the graphics device in
                // place.
                app.Graphics = g.GraphicsDevice;
                log.LogDebug("Window and graphics ready after {Ms} ms", clock.ElapsedMilliseconds);
                shell.Start();
            };
            bool firstFrameLogged = false;
            game.FramePresented += g =>
            {
                if (!firstFrameLogged)
                {
                    firstFrameLogged = true;
                    // Counts from the start of the process, unlike clock, so time spent before Run
                    // is included.
                    var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    log.LogInformation("{Marker} after {Ms:0} ms", FirstFrameMarker, ms);
                }
            };
            if (options.Screenshot is { } shot)
            {
                game.FrameDrawn += g =>
                {
                    // Frames before the requested one are ignored: with --frames 60 the picture is
                    // taken when FramesDrawn reads 60, and the exit below ends the loop.
                    if (g.FramesDrawn != options.Frames) return;
                    try
                    {
                        ScreenCapture.SavePng(g.GraphicsDevice, shot);
                        log.LogInformation("Screenshot of frame {Frame} saved to {Path}", g.FramesDrawn, Path.GetFullPath(shot));
                        exitCode = 0;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        Console.Error.WriteLine($"Movra: the screenshot could not be saved to {shot}: {e.Message}");
                        exitCode = 1;
                    }
                    // Reached after a failed save too, so an unattended run ends with code 1
                    // instead of staying open.
                    g.Exit();
                };
            }
            // Cannot compete with the screenshot handler over exitCode, because AppOptions.Parse
            // refuses the two options together.
            if (script != null)
                _ = new ScriptDriver(script, game, code => { exitCode = code; game.Exit(); });

            try
            {
                // Blocks until the game exits. The filter below requires FramesDrawn to be 0, so a
                // later exception that merely mentions "display" is not reported as a missing
                // window.
                game.Run();
            }
            catch (Exception e) when (game.FramesDrawn == 0 && IsDisplayFailure(e))
            {
                log.LogDebug(e, "The window could not be opened");
                return NoWindow(e.Message);
            }
        }
        // Runs only after the loop has ended normally; the early returns and escaping exceptions
        // skip it.
        settings.Save();
        log.LogInformation("Exiting with code {Code}", exitCode);
        return exitCode;
    }

    /// <summary>True for the errors MonoGame and SDL raise when no window or OpenGL context can be had.</summary>
    private static bool IsDisplayFailure(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or PlatformNotSupportedException or DllNotFoundException
        || e.Message.Contains("SDL", StringComparison.Ordinal)
        || e.Message.Contains("graphics device", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("display", StringComparison.OrdinalIgnoreCase)
        || e.Message.Contains("OpenGL", StringComparison.OrdinalIgnoreCase);

    private static int NoWindow(string reason)
    {
        // Keeps the first line of the reason and trims its closing '.' or '!', because the
        // sentence continues: "No device!\nDetails" is shown as "No device".
        Console.Error.WriteLine($"Movra cannot open its window: {reason.Split('\n')[0].Trim().TrimEnd('.', '!')} on display '{Environment.GetEnvironmentVariable("DISPLAY")}'. {DisplayCheck.Fix}.");
        return 3;
    }
}
