using Microsoft.Extensions.Logging;
using Movra.App.Screens.Prescriptions.Views;
using Movra.Common.Logging;
using Movra.App.Shell;
using Movra.Engine.Scenes;
using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// "1PrescriptionsScene": the clinician's and the client's main screen. One object carries the controller; with a
/// window the scene also gets the drawing of its panels.
/// </summary>
public static class PrescriptionsScene
{
    /// <summary>Builds the scene over the shell's long-lived managers.</summary>
    public static void Build(Scene scene, ShellServices shell)
    {
        var owner = scene.CreateObject("PrscUIController");
        owner.AddComponent(new PrscSceneHost(shell));
    }
}

/// <summary>Runs the controller with the scene: created, started, stepped each frame, drawn, and let go with the scene.</summary>
public sealed class PrscSceneHost(ShellServices shell) : Component
{
    private AppPrscShell? prscShell;
    private PrscSceneView? view;

    /// <summary>The scene's controller.</summary>
    public PrscUIController? Controller { get; private set; }

    protected override void Awake()
    {
        var network = shell.Network ?? NetworkManager.instance
            ?? throw new InvalidOperationException("The prescription scene needs the network manager, which starts with the app shell.");
        prscShell = new AppPrscShell(Runtime, shell.App.Urls);
        Controller = new PrscUIController(network, prscShell);
        prscShell.TranslationAvailable += Controller.RefreshTranslations;
        if (shell.App.Graphics is { } device)
        {
            view = new PrscSceneView(Controller, GameObject, shell.App.Assets, device, () => Time.RealTime);
            Scene.Ui = view.Root;
        }
    }

    protected override void Start()
    {
        AppLog.For<PrscSceneHost>().LogInformation("Scene {Scene} started", PrscUIController.SCENE_NAME);
        Controller!.Start();
    }

    protected override void Update()
    {
        Controller!.Update((float)Time.UnscaledDeltaTime);
        view?.Sync();
    }

    protected override void OnDestroy()
    {
        Controller?.OnDestroy();
        prscShell?.Dispose();
        view?.Dispose();
    }
}
