/*
 * Builds the app's runtime, services, shell and game over a temporary folder with a unique name.
 * The constructor also runs 120 frames, so callers receive a window that is already warm and step
 * it further through Game.RunOneFrame. They must dispose it, which also removes the folder.
 */
using Microsoft.Extensions.Configuration;
using Movra.App.Hosting;
using Movra.App.Scenes;
using Movra.App.Shell;
using Movra.Engine.Audio;
using Movra.Engine.Core;
using Movra.Engine.Hosting;
using Movra.Engine.Platform;

namespace Movra.Bench.App;

/// <summary>The app's first scene in a real window, stepped one frame at a time (no frame-rate cap).</summary>
public sealed class FirstSceneWindow : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "movra-bench-" + Guid.NewGuid().ToString("N"));
    public GameRuntime Runtime { get; }
    public MovraGame Game { get; }
    private readonly ShellServices shell;

    public FirstSceneWindow()
    {
        var config = new ConfigurationBuilder().Build();
        var folders = AppFolders.Resolve(dir);
        Runtime = new GameRuntime(audio: new SilentAudioBackend(() => 0));
        var app = AppRun.CreateServices(Runtime, config, folders);
        shell = ShellServices.Create(app);
        Game = new MovraGame(Runtime, new WindowSettings(app.Identity.ProductName) { ClearColor = Palette.Background, MaxFramesPerSecond = 0 });
        // Subscribed before the first frame is run; the app gets its graphics device before the
        // shell starts.
        Game.Ready += g =>
        {
            app.Graphics = g.GraphicsDevice;
            shell.Start();
        };
        for (int i = 0; i < 120; i++) Game.RunOneFrame(); // warm up: load, lay out, fill the glyph atlas
    }

    public void Dispose()
    {
        Game.Dispose();
        Runtime.Dispose();
        shell.Dispose();
        // Comes last, once the objects built over this folder are disposed. The check is needed
        // because Delete throws when the folder was never created.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
