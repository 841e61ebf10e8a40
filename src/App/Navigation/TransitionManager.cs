using System.Collections;
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;
using Movra.Engine.Scenes;
using MovraConnect;

namespace Movra.App.Navigation;

/// <summary>
/// The single navigator between the app's scenes, each change hidden behind the transition animation: replace all
/// loaded scenes by one, add a scene on top (the scenes below keep running with their state), or remove an added
/// scene. Requests made while a transition runs are dropped, not queued.
/// </summary>
public sealed class TransitionManager : PersistentManager<TransitionManager>
{
    public const string LOGIN_SCENE = "0LoginScene";
    public const string OFFLINE_DIFFICULTY_SCENE = "1OfflineDifficultyScene";
    public const string PRESCRIPTION_SCENE = "1PrescriptionsScene";
    public const string DEVICES_SCENE = "2DevicesScene";
    public const string POSITIONS_SCENE = "3PositionsScene";
    public const string MULTIPLAYER_SCENE = "4MultiPlayerScene";
    public const string GAME_SCENE = "GameScene";

    /// <summary>Animation trigger: cover the screen.</summary>
    public const string START_TRANSITION = "StartTransition";

    /// <summary>Animation trigger: uncover the screen.</summary>
    public const string FINISH_TRANSITION = "FinishTransition";

    /// <summary>The transition animation, taken from the same object when the manager starts.</summary>
    public ITransitionAnimator? animator;

    /// <summary>Where the running transition leads (or, when removing, the scene it removes).</summary>
    public string destinationScene = "";

    /// <summary>The running transition replaces all loaded scenes.</summary>
    public bool shouldReplace;

    /// <summary>The running transition removes an added scene.</summary>
    public bool shouldRemove;

    /// <summary>True from the start of a transition until its end.</summary>
    public bool isTransitioning;

    private readonly ILogger log = AppLog.For<TransitionManager>();
    private bool loading;

    protected override void Start()
    {
        if (IsDuplicate) return;
        animator = GameObject.GetComponent<ITransitionAnimator>();
    }

    /// <summary>Starts a transition that replaces all loaded scenes by <paramref name="destinationScene"/>.</summary>
    public void NavigateReplace(string destinationScene) => Begin(destinationScene, replace: true);

    /// <summary>Starts a transition that adds <paramref name="destinationScene"/> on top of the loaded scenes.</summary>
    public void NavigateAdditive(string destinationScene) => Begin(destinationScene, replace: false);

    /// <summary>Starts a transition that unloads the added scene <paramref name="additionalScene"/>; nothing when only one scene is loaded.</summary>
    public void RemoveAddition(string additionalScene)
    {
        if (isTransitioning) return;
        if (Runtime.Scenes.SceneCount <= 1) return;
        destinationScene = additionalScene;
        isTransitioning = true;
        shouldReplace = false;
        shouldRemove = true;
        Fire(START_TRANSITION);
    }

    /// <summary>From the animation: the screen is covered; the scenes are changed now.</summary>
    public void OnNavigationCompeleted()
    {
        if (!isTransitioning || loading) return;
        loading = true;
        StartCoroutine(LoadRoutine());
    }

    /// <summary>From the animation, at the moment a transition sound would play.</summary>
    public void PlayTransitionSound() => log.LogInformation("Play transition sound");

    private void Begin(string destination, bool replace)
    {
        if (NetworkManager.instance is { offlineMode: true } && destination == PRESCRIPTION_SCENE)
            destination = OFFLINE_DIFFICULTY_SCENE;
        if (isTransitioning) return;
        destinationScene = destination;
        isTransitioning = true;
        shouldReplace = replace;
        if (!replace) shouldRemove = false;
        Fire(START_TRANSITION);
    }

    private void Fire(string trigger)
    {
        if (animator != null) animator.SetTrigger(trigger);
        // Without an animation the screen counts as covered at once.
        else if (trigger == START_TRANSITION) OnNavigationCompeleted();
    }

    private IEnumerator LoadRoutine()
    {
        var scenes = Runtime.Scenes;
        SceneOperation? operation = null;
        if (shouldReplace)
        {
            operation = scenes.LoadSceneAsync(destinationScene, LoadSceneMode.Single);
        }
        else if (shouldRemove)
        {
            foreach (var scene in scenes.LoadedScenes)
            {
                if (scene.Name != destinationScene) continue;
                operation = scenes.UnloadSceneAsync(scene);
                break;
            }
            // Nothing of that name is loaded: there is nothing to unload, and the transition simply ends.
            if (operation == null) log.LogWarning("Scene '{Scene}' is not loaded; nothing to remove", destinationScene);
        }
        else if (scenes.GetSceneByName(destinationScene) is { } loaded)
        {
            scenes.SetActiveScene(loaded);
        }
        else
        {
            operation = scenes.LoadSceneAsync(destinationScene, LoadSceneMode.Additive);
        }

        while (operation is { IsDone: false }) yield return null;
        if (operation is { Succeeded: false })
            log.LogError("Navigation to '{Scene}' failed: {Error}; the current screen stays", destinationScene, operation.Error);

        loading = false;
        Fire(FINISH_TRANSITION);
        isTransitioning = false;
    }
}
