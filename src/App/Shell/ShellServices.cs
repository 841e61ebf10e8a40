using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Movra.App.Dialogs;
using Movra.App.Hosting;
using Movra.App.Localization;
using Movra.App.Navigation;
using Movra.App.Screens.Login;
using Movra.Backend;
using Movra.Backend.Embedded;
using Movra.Common.Logging;
using Movra.Engine.Scenes;
using MovraConnect;

namespace Movra.App.Shell;

/// <summary>
/// Start-up of the app shell: the embedded backend over the data folder, the long-lived managers (network,
/// game, devices, navigation, dialogs, music, translations, interface sounds), each created once on an object kept
/// across scene changes, and the scenes of the shell. Disposed when the window closes.
/// </summary>
public sealed class ShellServices : IDisposable
{
    private readonly ILogger log = AppLog.For<ShellServices>();

    private ShellServices(AppServices app, EmbeddedBackend backend, CloudOptions cloudOptions, BleOptions bleOptions)
    {
        BleOptions = bleOptions;
        App = app;
        Backend = backend;
        CloudOptions = cloudOptions;
        ClinicianSetup = new ClinicianAccountSetup(backend.Options, app.Runtime.Scheduler.Dispatcher);
    }

    /// <summary>What the scenes are built with.</summary>
    public AppServices App { get; }

    /// <summary>The backend in this process.</summary>
    public EmbeddedBackend Backend { get; }

    /// <summary>The account side's settings in force.</summary>
    public CloudOptions CloudOptions { get; }

    /// <summary>The sensor side's settings ("Ble" section; the simulated adapter by default).</summary>
    public BleOptions BleOptions { get; }

    /// <summary>The first-start offer's access to the backend's accounts.</summary>
    public ClinicianAccountSetup ClinicianSetup { get; }

    /// <summary>The first-start offer was put off ("Not now") in this run; it is made again at the next start.</summary>
    public bool ClinicianSetupPutOff { get; set; }

    /// <summary>The network manager made at start-up.</summary>
    public NetworkManager? Network { get; private set; }

    /// <summary>
    /// Opens the backend of the data folder and registers the shell's scenes. Throws
    /// <see cref="Movra.Backend.Store.StoreCorruptedException"/> for a damaged database (the file is left as it is)
    /// and <see cref="FormatException"/> naming the setting for a bad "Ble" value.
    /// </summary>
    public static ShellServices Create(AppServices app)
    {
        var backendOptions = BackendSettings.From(app.Configuration, app.Folders);
        var backend = EmbeddedBackend.Open(backendOptions, app.Runtime.Scheduler.Dispatcher);
        var cloudOptions = new CloudOptions
        {
            PackageId = app.Identity.PackageId,
            UsernameEmailDomain = backendOptions.EmailDomain,
            SharedClientPassword = backend.ClientPassword,
            DefaultAvatarUrl = backendOptions.DefaultAvatarUrl,
            IpEchoUrl = string.IsNullOrWhiteSpace(backendOptions.IpEchoUrl) ? null : backendOptions.IpEchoUrl,
            UserManualLink = backendOptions.UserManualUrl,
            DataFolder = app.Folders.DataDir,
            DeviceUniqueId = DeviceId.LoadOrCreate(app.Folders.DataDir),
            IsAndroid = app.Platform.IsAndroid,
        };
        BleOptions ble;
        try
        {
            ble = BleOptions.FromPairs(app.Configuration.AsEnumerable());
            if (app.Platform.IsEditor) ble.EditorMode = true;
        }
        catch (FormatException)
        {
            backend.Dispose();
            throw;
        }
        var shell = new ShellServices(app, backend, cloudOptions, ble);
        shell.RegisterScenes();
        return shell;
    }

    /// <summary>The scenes of the shell, replacing earlier builders of the same names.</summary>
    public void RegisterScenes()
    {
        var scenes = App.Runtime.Scenes;
        scenes.Register(TransitionManager.LOGIN_SCENE, scene => LoginScene.Build(scene, this));
        scenes.Register(TransitionManager.OFFLINE_DIFFICULTY_SCENE, scene => OfflineDifficultyScene.Build(scene, this));
        scenes.Register(TransitionManager.PRESCRIPTION_SCENE, scene => Screens.Prescriptions.PrescriptionsScene.Build(scene, this));
    }

    /// <summary>
    /// Creates the long-lived managers on kept objects, then opens the sign-in scene unless the network manager
    /// already did (it opens it on the very first start).
    /// </summary>
    public void Start()
    {
        var runtime = App.Runtime;
        var kept = runtime.Scenes.Persistent;
        bool withScreen = App.Graphics != null;
        if (withScreen) RichText.Install();

        App.Sounds.AddManagers(kept);

        var translations = kept.CreateObject("TranslationManager");
        translations.AddComponent(new TranslationManager(App.Assets));

        // The BLE adapter first (simulated sensors unless configured otherwise), then the device manager over it.
        var bluetooth = new BlueToothInitialiserScript(BleOptions, runtime.Scheduler);
        kept.CreateObject("BlueToothInitialiser").AddComponent(new PlainManagerHost(
            () => { bluetooth.Awake(); return true; }, () => { }, bluetooth.OnDestroy));
        var host = new DeviceManagerHost(runtime.Input);
        var devices = new DeviceManager(runtime.Scheduler, null, DeviceManagerOptions.From(BleOptions), host, host);
        var playerDevices = new DeviceManagerPlayerDevices(devices);
        UIFuncs.Sensors = new DeviceManagerPlaySensors(devices);

        var network = new NetworkManager(runtime.Scheduler, runtime.Settings, Backend, CloudOptions,
            devices: playerDevices, scenes: new DirectSceneLoader(runtime.Scenes));
        Network = network;
        kept.CreateObject("NetworkManager").AddComponent(new PlainManagerHost(network.Awake, network.Start, network.OnDestroy));

        var game = new GameManager(runtime.Scheduler, network, playerDevices);
        devices.SessionMarker = game;
        kept.CreateObject("GameManager").AddComponent(new PlainManagerHost(game.Awake, game.Start, game.OnDestroy));
        kept.CreateObject("DeviceManager").AddComponent(new PlainManagerHost(devices.Awake, devices.Start, devices.OnDestroy));

        var navigation = kept.CreateObject("TransitionManager");
        navigation.AddComponent(new TransitionManager());
        navigation.AddComponent(new TransitionCover(withScreen ? OverlayLayers.Transition(runtime.Scenes) : null));

        kept.CreateObject("AlertBoxManager").AddComponent(new AlertBoxManager(withScreen, App.Urls));

        // The network manager opens the sign-in scene on the very first start (from its Start, in the next
        // frame); every later start opens it here.
        if (runtime.Settings.GetInt(NetworkManager.FIRST_OPENING_KEY, 0) != 0)
            runtime.Scenes.LoadSceneAsync(TransitionManager.LOGIN_SCENE);
        log.LogInformation("Shell started: backend in {Folder}", Backend.Options.BackendDirectory);
    }

    public void Dispose()
    {
        ClinicianSetup.Dispose();
        Backend.Dispose();
    }

    /// <summary>Opens scenes for the account side directly (the sign-in flow's loads are not covered by a transition).</summary>
    private sealed class DirectSceneLoader(SceneManager scenes) : ISceneLoader
    {
        public void LoadScene(string sceneName) => scenes.LoadSceneAsync(sceneName);
    }
}
