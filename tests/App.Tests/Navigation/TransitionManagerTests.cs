/*
 * Drives scene navigation through a test shell and checks which scenes end up loaded, which one is
 * active and whether the navigator is ready for the next request. A request only starts a
 * transition: the cover closes, the scenes change, the cover opens again, and this takes frames,
 * so tests call Settle before looking at the result. Checks made before Settle concern the state
 * right after the request. ManualCover replaces the animated cover where the moment of the scene
 * change itself matters.
 */
using Movra.App.Navigation;
using Movra.App.Tests.Shell;
using Movra.Common.Logging;
using Movra.Common.Settings;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.App.Tests.Navigation;

/// <summary>
/// The tests touch static state, such as TransitionManager.Instance and AppLog.Factory, so they
/// must not run beside other shell tests.
/// </summary>
[Collection("Shell statics")]
public sealed class TransitionManagerTests : IDisposable
{
    private readonly ShellTestBed bed = new();
    /// <summary>
    /// Set only by the offline test. It is created by hand and not as part of the shell, so Dispose
    /// has to call its OnDestroy itself.
    /// </summary>
    private NetworkManager? network;

    public void Dispose()
    {
        network?.OnDestroy();
        bed.Dispose();
    }

    [Fact]
    public void Replace_covers_the_screen_then_unloads_everything_and_shows_the_destination()
    {
        bed.Open(ShellTestBed.Home);
        bed.Navigator.NavigateAdditive(TransitionManager.DEVICES_SCENE);
        bed.Settle();

        bed.Navigator.NavigateReplace(TransitionManager.GAME_SCENE);
        // Both flags are already set when the call returns, before a frame has run.
        Assert.True(bed.Navigator.isTransitioning);
        Assert.True(bed.Navigator.shouldReplace);
        bed.Settle();

        // Home and the added scene are both gone, and a coverage of 0 means the destination is
        // fully visible again.
        Assert.Equal([TransitionManager.GAME_SCENE], bed.Loaded);
        Assert.Equal(TransitionManager.GAME_SCENE, bed.Active);
        Assert.False(bed.Navigator.isTransitioning);
        Assert.Equal(0f, bed.Cover.Coverage);
    }

    [Fact]
    public void An_added_scene_lies_on_top_without_becoming_active_and_the_scene_below_keeps_its_objects()
    {
        bed.Open(ShellTestBed.Home);
        // Kept to show that the very same object lives on below the added scene, and that the
        // scene was not reloaded.
        var below = bed.Runtime.Scenes.ActiveScene!.Objects[0];

        bed.Navigator.NavigateAdditive(TransitionManager.DEVICES_SCENE);
        bed.Settle();

        Assert.Equal([ShellTestBed.Home, TransitionManager.DEVICES_SCENE], bed.Loaded);
        Assert.Equal(ShellTestBed.Home, bed.Active);
        Assert.False(below.IsDestroyed);

        bed.Navigator.RemoveAddition(TransitionManager.DEVICES_SCENE);
        bed.Settle();
        Assert.Equal([ShellTestBed.Home], bed.Loaded);
    }

    [Fact]
    public void Offline_a_request_for_the_prescriptions_arrives_at_the_offline_start_screen()
    {
        // The manager is not handed to the shell; creating it and signing in offline is enough for
        // the navigator to redirect the request.
        network = OfflineNetwork();
        bed.Open(TransitionManager.GAME_SCENE);

        bed.Navigator.NavigateReplace(TransitionManager.PRESCRIPTION_SCENE);
        bed.Settle();

        Assert.Equal([TransitionManager.OFFLINE_DIFFICULTY_SCENE], bed.Loaded);
    }

    [Fact]
    public void Of_two_quick_requests_the_second_is_dropped_and_the_first_completes()
    {
        bed.Open(ShellTestBed.Home);

        // All three requests come before any frame runs, so the later two meet a transition under
        // way. They are dropped and not queued: after Settle, only the game scene is loaded.
        bed.Navigator.NavigateReplace(TransitionManager.GAME_SCENE);
        bed.Navigator.NavigateAdditive(TransitionManager.DEVICES_SCENE);
        bed.Navigator.RemoveAddition(ShellTestBed.Home);
        Assert.Equal(TransitionManager.GAME_SCENE, bed.Navigator.destinationScene);
        bed.Settle();

        Assert.Equal([TransitionManager.GAME_SCENE], bed.Loaded);
    }

    [Fact]
    public void Back_from_a_lone_added_scene_does_nothing_and_the_next_request_works()
    {
        bed.Open(TransitionManager.DEVICES_SCENE);

        // Removing the only scene would leave an empty screen, so the request is turned down at
        // once and no transition starts. The replace that follows shows that the navigator is not
        // stuck.
        bed.Navigator.RemoveAddition(TransitionManager.DEVICES_SCENE);
        Assert.False(bed.Navigator.isTransitioning);
        bed.Settle();
        Assert.Equal([TransitionManager.DEVICES_SCENE], bed.Loaded);

        bed.Navigator.NavigateReplace(ShellTestBed.Home);
        bed.Settle();
        Assert.Equal([ShellTestBed.Home], bed.Loaded);
    }

    [Fact]
    public void Adding_a_scene_that_is_loaded_makes_it_active_and_ends_without_loading()
    {
        bed.Open(ShellTestBed.Home);
        bed.Navigator.NavigateAdditive(TransitionManager.POSITIONS_SCENE);
        bed.Settle();
        // Subscribed after the first add has settled, so only a load caused by the repeated
        // request would be counted.
        int loads = 0;
        bed.Runtime.Scenes.SceneLoaded += _ => loads++;

        bed.Navigator.NavigateAdditive(TransitionManager.POSITIONS_SCENE);
        bed.Settle();

        Assert.Equal(0, loads);
        // The first add left Home active; asking again for the loaded scene is what makes it the
        // active one.
        Assert.Equal(TransitionManager.POSITIONS_SCENE, bed.Active);
        Assert.Equal([ShellTestBed.Home, TransitionManager.POSITIONS_SCENE], bed.Loaded);
        Assert.False(bed.Navigator.isTransitioning);
    }

    [Fact]
    public void Removing_a_scene_that_is_not_loaded_still_ends_the_transition()
    {
        bed.Open(ShellTestBed.Home);
        bed.Navigator.NavigateAdditive(TransitionManager.DEVICES_SCENE);
        bed.Settle();

        // There is nothing to unload here, yet the cover must open again and the flag must clear.
        // Removing the devices scene afterwards proves that navigation still works.
        bed.Navigator.RemoveAddition(TransitionManager.POSITIONS_SCENE);
        bed.Settle();

        Assert.False(bed.Navigator.isTransitioning);
        Assert.Equal(0f, bed.Cover.Coverage);
        Assert.Equal([ShellTestBed.Home, TransitionManager.DEVICES_SCENE], bed.Loaded);
        bed.Navigator.RemoveAddition(TransitionManager.DEVICES_SCENE);
        bed.Settle();
        Assert.Equal([ShellTestBed.Home], bed.Loaded);
    }

    [Fact]
    public void A_scene_not_built_yet_is_a_logged_error_and_leaves_the_current_screen_and_navigation_usable()
    {
        var log = new CapturingLoggerProvider();
        // Set before the second shell is built so that its log is captured. The finally block
        // resets it for later tests, after the using declaration has disposed that shell.
        AppLog.Factory = log;
        try
        {
            using var own = new ShellTestBed();
            own.Open(ShellTestBed.Home);
            own.Navigator.NavigateReplace("NoSuchScene");
            own.Settle();

            Assert.Equal([ShellTestBed.Home], own.Loaded);
            Assert.Contains(log.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error && l.Message.Contains("NoSuchScene"));
            // A working request after the failed one shows that the unknown scene left no
            // transition hanging.
            own.Navigator.NavigateAdditive(TransitionManager.DEVICES_SCENE);
            own.Settle();
            Assert.Equal([ShellTestBed.Home, TransitionManager.DEVICES_SCENE], own.Loaded);
        }
        finally { AppLog.Factory = null!; }
    }

    [Fact]
    public void The_scenes_change_only_once_the_cover_reports_the_screen_covered()
    {
        var covered = new ManualCover();
        // This cover never reports on its own that the screen is covered, so the transition waits
        // until the test does it.
        bed.Navigator.animator = covered;
        bed.Open(ShellTestBed.Home);

        bed.Navigator.NavigateReplace(TransitionManager.GAME_SCENE);
        // Five frames pass with only the start trigger sent and Home still loaded: time alone must
        // not change the scenes.
        for (int i = 0; i < 5; i++) bed.Runtime.Frame();
        Assert.Equal([TransitionManager.START_TRANSITION], covered.Triggers);
        Assert.Equal([ShellTestBed.Home], bed.Loaded);

        // Stands in for the cover's report. Two frames later the scene is replaced, the finish
        // trigger is sent and the flag is clear.
        bed.Navigator.OnNavigationCompeleted();
        bed.Runtime.Frame();
        bed.Runtime.Frame();
        Assert.Equal([TransitionManager.GAME_SCENE], bed.Loaded);
        Assert.Equal([TransitionManager.START_TRANSITION, TransitionManager.FINISH_TRANSITION], covered.Triggers);
        Assert.False(bed.Navigator.isTransitioning);
    }

    [Fact]
    public void The_cover_runs_on_real_time_so_a_paused_game_can_still_leave()
    {
        bed.Open(TransitionManager.GAME_SCENE);
        // With a scale of 0, scaled time stands still, so a cover that ran on it would never close
        // and the player could not leave.
        bed.Runtime.Clock.TimeScale = 0f;

        bed.Navigator.NavigateReplace(ShellTestBed.Home);
        bed.Settle();

        Assert.Equal([ShellTestBed.Home], bed.Loaded);
    }

    [Fact]
    public void A_second_navigator_removes_itself_and_the_first_stays()
    {
        var first = TransitionManager.Instance;
        // The copy sits in the persistent scene beside the first navigator. After one frame it
        // must have marked itself as a duplicate and destroyed its object, leaving Instance
        // unchanged.
        var copy = bed.Runtime.Scenes.Persistent.CreateObject("TransitionManager").AddComponent(new TransitionManager());
        bed.Runtime.Frame();

        Assert.True(copy.IsDuplicate);
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Same(first, TransitionManager.Instance);
    }

    /// <summary>
    /// Signs in under the user name "offline" with an empty password, which switches offline mode
    /// on before the call returns. Both asserts guard the setup, so a failure here is not mistaken
    /// for a navigation error.
    /// </summary>
    private NetworkManager OfflineNetwork()
    {
        var scheduler = new MainThreadScheduler();
        var n = new NetworkManager(scheduler, new MemorySettingsStore(), new UnusedBackend(), new CloudOptions());
        Assert.True(n.Awake());
        n.SignIn("offline", "");
        Assert.True(n.offlineMode);
        return n;
    }

    /// <summary>
    /// Only records the triggers in the order they arrive, so a test can check both their sequence
    /// and their number.
    /// </summary>
    private sealed class ManualCover : ITransitionAnimator
    {
        public List<string> Triggers { get; } = new();
        public void SetTrigger(string trigger) => Triggers.Add(trigger);
    }
}
