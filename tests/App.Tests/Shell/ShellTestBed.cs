using Movra.App.Dialogs;
using Movra.App.Localization;
using Movra.App.Navigation;
using Movra.App.Sound;
using Movra.Common.Settings;
using Movra.Engine.Assets;
using Movra.Engine.Core;
using Movra.Engine.Scenes;

namespace Movra.App.Tests.Shell;

/// <summary>The shell's managers reach each other through statics, so these cases run one at a time.</summary>
[CollectionDefinition("Shell statics", DisableParallelization = true)]
public sealed class ShellStaticsCollection;

/// <summary>
/// A headless engine with the shell's long-lived managers (navigator with its cover, dialogs, interface sounds,
/// optionally translations) and a few empty scenes, stepped frame by frame on the manual clock.
/// </summary>
public sealed class ShellTestBed : IDisposable
{
    public const string Home = "1PrescriptionsScene";

    public ShellTestBed(ISettingsStore? settings = null, string? assetsRoot = null)
    {
        Runtime = new GameRuntime(settings: settings ?? new MemorySettingsStore());
        foreach (var name in new[] { TransitionManager.LOGIN_SCENE, TransitionManager.OFFLINE_DIFFICULTY_SCENE, Home,
                     TransitionManager.DEVICES_SCENE, TransitionManager.POSITIONS_SCENE, TransitionManager.MULTIPLAYER_SCENE, TransitionManager.GAME_SCENE })
            Runtime.Scenes.Register(name, scene => scene.CreateObject(name + " screen"));

        var kept = Runtime.Scenes.Persistent;
        Audio = kept.CreateObject("MovraAudioManager").AddComponent(new MovraAudioManager());
        if (assetsRoot != null)
            Translations = kept.CreateObject("TranslationManager").AddComponent(new TranslationManager(new AssetStore(assetsRoot)));
        var nav = kept.CreateObject("TransitionManager");
        Navigator = nav.AddComponent(new TransitionManager());
        Cover = nav.AddComponent(new TransitionCover(null));
        Dialogs = kept.CreateObject("AlertBoxManager").AddComponent(new AlertBoxManager(withScreen: false));
        Runtime.Frame();
    }

    public GameRuntime Runtime { get; }
    public MovraAudioManager Audio { get; }
    public TranslationManager? Translations { get; }
    public TransitionManager Navigator { get; }
    public TransitionCover Cover { get; }
    public AlertBoxManager Dialogs { get; }

    /// <summary>Names of the loaded scenes, bottom first.</summary>
    public string[] Loaded => Runtime.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    public string? Active => Runtime.Scenes.ActiveScene?.Name;

    /// <summary>Loads <paramref name="name"/> as the only scene, directly.</summary>
    public void Open(string name)
    {
        Runtime.Scenes.LoadSceneAsync(name);
        Runtime.Frame();
    }

    /// <summary>Runs frames until no transition is under way (at most <paramref name="max"/>).</summary>
    public int Settle(int max = 120)
    {
        int frames = 0;
        do { Runtime.Frame(); frames++; } while ((Navigator.isTransitioning || Cover.Coverage > 0) && frames < max);
        return frames;
    }

    public void Dispose() => Runtime.Dispose();
}
