/*
 * Starts the whole shell without a window and checks which managers, sensor adapter and scene
 * result. Start builds a GameRuntime, creates the app services over a temporary folder, starts the
 * shell and steps a few frames; each test then looks at the managers' statics and the loaded
 * scenes. Because those statics are shared by the process, the class belongs to the "Shell
 * statics" collection, which does not run in parallel.
 */
using Microsoft.Extensions.Configuration;
using Movra.App.Dialogs;
using Movra.App.Hosting;
using Movra.App.Localization;
using Movra.App.Navigation;
using Movra.App.Shell;
using Movra.App.Sound;
using Movra.Common.Settings;
using Movra.Engine.Core;
using Movra.Engine.Platform;
using MovraConnect;

namespace Movra.App.Tests.Shell;

/// <summary>Start-up without a window: the long-lived managers, the sensor adapter and the first scene.</summary>
[Collection("Shell statics")]
public sealed class ShellStartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each case gets its own folder name and an empty
    /// settings store.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "movra-startup-" + Guid.NewGuid().ToString("N"));
    private readonly MemorySettingsStore settings = new();

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, and without the recursive flag also
        // when it still has content.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The caller owns both returned objects and must dispose them. The settings field is handed to
    /// the runtime, so a test can fill it before this call and read it afterwards.
    /// </summary>
    private (GameRuntime runtime, ShellServices shell) Start()
    {
        var runtime = new GameRuntime(settings: settings);
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Backend:PasswordIterations"] = "100000",
        }).Build();
        var app = AppRun.CreateServices(runtime, config, AppFolders.Resolve(dir));
        var shell = ShellServices.Create(app);
        shell.Start();
        // Scene loading advances with the frames, so the sign-in scene is active only after some
        // have run.
        for (int i = 0; i < 5; i++) runtime.Frame();
        return (runtime, shell);
    }

    [Fact]
    public void The_first_start_creates_every_long_lived_manager_once_installs_simulated_sensors_and_opens_the_sign_in_scene()
    {
        var (runtime, shell) = Start();
        // Nested usings unwind from the inside, so the runtime is disposed before the shell.
        using (shell)
        using (runtime)
        {
            Assert.Equal(TransitionManager.LOGIN_SCENE, runtime.Scenes.ActiveScene?.Name);
            // The default of 0 tells a missing key apart from the 1 that start-up has to write.
            Assert.Equal(1, settings.GetInt(NetworkManager.FIRST_OPENING_KEY, 0));
            Assert.NotNull(NetworkManager.instance);
            Assert.NotNull(GameManager.instance);
            Assert.NotNull(DeviceManager.instance);
            Assert.NotNull(TransitionManager.Instance);
            Assert.NotNull(AlertBoxManager.Instance);
            Assert.NotNull(MusicManager.Instance);
            Assert.NotNull(TranslationManager.instance);
            Assert.NotNull(MovraAudioManager.instance);
            Assert.IsType<SimulatedBleAdapter>(BleAdapter.Instance);
            Assert.Equal("en", TranslationManager.instance!.CurrentLanguage);
            Assert.NotNull(NetworkManager.instance!.clinicianMessageCallback);

            // Opening the sign-in scene again (signing out) keeps the one set of managers.
            var kept = runtime.Scenes.Persistent.Objects.Count;
            var network = NetworkManager.instance;
            // Loading the scene builds its content again. An unchanged object count and the same
            // NetworkManager show that no second set of managers was kept.
            runtime.Scenes.LoadSceneAsync(TransitionManager.LOGIN_SCENE);
            for (int i = 0; i < 3; i++) runtime.Frame();
            Assert.Equal(kept, runtime.Scenes.Persistent.Objects.Count);
            Assert.Same(network, NetworkManager.instance);
            Assert.Equal([TransitionManager.LOGIN_SCENE], runtime.Scenes.LoadedScenes.Select(s => s.Name));
        }
    }

    [Fact]
    public void A_later_start_opens_the_sign_in_scene_too()
    {
        // This has to be stored before Start, because start-up reads the key to tell a first
        // opening from a later one.
        settings.SetInt(NetworkManager.FIRST_OPENING_KEY, 1);
        var (runtime, shell) = Start();
        using (shell)
        using (runtime)
            Assert.Equal([TransitionManager.LOGIN_SCENE], runtime.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Offline_sign_in_from_the_sign_in_screen_opens_the_offline_start_screen_with_automatic_connection()
    {
        var (runtime, shell) = Start();
        using (shell)
        using (runtime)
        {
            // The login component is taken now, while its scene is active, so that its destruction
            // can be checked after the change.
            var login = runtime.Scenes.ActiveScene!.Objects.SelectMany(o => o.Components).OfType<Movra.App.Screens.Login.LoginScript>().Single();
            // Turned off first, so that finding it on at the end proves the offline sign-in set
            // it.
            DeviceManager.instance!.setAutoConnect(false);

            NetworkManager.instance!.SignIn("OFFLINE", "");
            for (int i = 0; i < 3; i++) runtime.Frame();

            Assert.Equal(TransitionManager.OFFLINE_DIFFICULTY_SCENE, runtime.Scenes.ActiveScene?.Name);
            Assert.True(DeviceManager.instance.ShouldAutoConnect);
            Assert.True(login.IsDestroyed);
        }
    }
}
