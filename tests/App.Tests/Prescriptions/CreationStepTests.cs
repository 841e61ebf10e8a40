/*
 * Covers the steps that make a prescription: choosing a joint, choosing a movement and setting the
 * goal. The constructor enters the creation as a clinician and jumps to the goal step, so goal
 * tests can press its arrows at once, while joint and movement tests move the controller to their
 * own state first. Held arrows advance only through bed.Frame, which passes the elapsed time.
 * Clicks and messages are read from the recording shell.
 */
using Movra.App.Screens.Prescriptions;
using Movra.App.Tests.Prescriptions.Support;
using MovraConnect;

namespace Movra.App.Tests.Prescriptions;

[Collection(PrscCollection.Name)]
public sealed class CreationStepTests : IDisposable
{
    private readonly PrscBed bed = new();
    private SetGoal G => bed.Controller.setGoalMenu;

    /// <summary>
    /// OnCreateBtn comes first because it begins the new prescription that the goal step works on.
    /// The clicks are cleared last, so each test starts counting from zero.
    /// </summary>
    public CreationStepTests()
    {
        bed.Network.clinician = true;
        bed.Controller.OnCreateBtn();
        bed.Controller.SetState(States.SET_GOAL);
        bed.Shell.Clicks = 0;
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The test reads the arrow, the mode, and then the fifth to seventh values as start, result
    /// and clicks. Time moves by 1 and stops at 1. Repetitions move by 25 and must stay above 0, so
    /// 26 goes down to 1 but 25 stays. Forgiveness moves by 20 between 0 and 100 in either mode,
    /// whereas the time and repetition arrows work only in their own mode.
    /// </summary>
    public static TheoryData<string, bool, string, int, int, int, int, int> StepCases => new()
    {
        // arrow, time mode, times pressed, from time/reps/forgiveness, expected value, expected clicks
        { "time up", true, "", 0, 10, 11, 1, 0 },
        { "time down", true, "", 0, 2, 1, 1, 0 },
        { "time down", true, "", 0, 1, 1, 0, 0 },
        { "time up", false, "", 0, 10, 10, 0, 0 },
        { "time down", false, "", 0, 10, 10, 0, 0 },
        { "reps up", false, "", 0, 100, 125, 1, 0 },
        { "reps down", false, "", 0, 50, 25, 1, 0 },
        { "reps down", false, "", 0, 26, 1, 1, 0 },
        { "reps down", false, "", 0, 25, 25, 0, 0 },
        { "reps up", true, "", 0, 100, 100, 0, 0 },
        { "forgiveness up", true, "", 0, 80, 100, 1, 0 },
        { "forgiveness up", true, "", 0, 100, 100, 0, 0 },
        { "forgiveness down", false, "", 0, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void Each_arrow_steps_within_its_limits_and_clicks_only_on_a_change(string arrow, bool timeMode, string _, int __, int from, int expected, int clicks, int ___)
    {
        // Choosing the mode makes no click, so the rows that expect 0 clicks hold. The switch then
        // gives three functions for the named arrow: one reads its value, one sets the start value
        // directly and one presses it.
        if (timeMode) G.OnTimeRadio(); else G.OnRepsRadio();
        (Func<int> value, Action set, Action press) = arrow switch
        {
            "time up" => (() => G.timeGoal, () => G.timeGoal = from, G.OnTimeUp),
            "time down" => (() => G.timeGoal, () => G.timeGoal = from, G.OnTimeDown),
            "reps up" => (() => G.repsGoal, () => G.repsGoal = from, G.OnRepsUp),
            "reps down" => (() => G.repsGoal, () => G.repsGoal = from, G.OnRepsDown),
            "forgiveness up" => (() => G.forgiveness, () => G.forgiveness = from, G.OnForgivenessUp),
            _ => ((Func<int>)(() => G.forgiveness), (Action)(() => G.forgiveness = from), (Action)G.OnForgivenessDown),
        };
        set();
        press();
        Assert.Equal(expected, value());
        Assert.Equal(clicks, bed.Shell.Clicks);
    }

    [Fact]
    public void Labels_show_minutes_through_the_phrase_repetitions_as_numbers_and_forgiveness_with_a_percent_sign()
    {
        bed.Shell.Phrases["daily-time-x-min"] = "{0} minutes a day";
        // The time arrow is pressed while the step is still in its default time mode, since it
        // would be refused after OnRepsRadio. From the defaults, 10 becomes 11, 100 becomes 125
        // and 0 becomes 20.
        G.OnTimeUp();
        G.OnRepsRadio();
        G.OnRepsUp();
        G.OnForgivenessUp();
        Assert.Equal(("11 minutes a day", "125", "20%"), (G.timeGoalTxt.Text, G.repsGoalTxt, G.forgivenessTxt));
    }

    [Fact]
    public void Five_downs_bring_a_full_forgiveness_back_to_zero()
    {
        // Five presses of 20 reach 100 and the last two are refused. With five downs that count
        // and a sixth that is refused at 0, the clicks come to 5 + 5 = 10.
        for (int i = 0; i < 7; i++) G.OnForgivenessUp();
        Assert.Equal(100, G.forgiveness);
        for (int i = 0; i < 5; i++) G.OnForgivenessDown();
        Assert.Equal(0, G.forgiveness);
        G.OnForgivenessDown();
        Assert.Equal(10, bed.Shell.Clicks);
    }

    /// <summary>
    /// The three frame rates show that the repeats follow elapsed time and not the number of
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Holding_an_arrow_just_over_a_second_repeats_its_step_eight_times(int framesPerSecond)
    {
        float dt = 1f / framesPerSecond;
        // Starting the hold does not step by itself; the first step comes from the separate click
        // that a real press also sends.
        G.OnTimeUpHold();
        G.OnTimeUp(); // the press's own click
        // One frame beyond a full second makes sure that rounding in the summed frame times cannot
        // hide the step due at 1.0 s. At 60 frames per second that is 61 frames.
        int frames = (int)Math.Ceiling(1.0 * framesPerSecond) + 1;
        for (int i = 0; i < frames; i++) bed.Frame(dt);
        // Start value 10, one click, then steps at 0.3 s, 0.4 s and so on up to 1.0 s, which are
        // eight.
        Assert.Equal(10 + 1 + 8, G.timeGoal);

        // The release also sets the timer back to 0, so the next hold waits its full delay again.
        G.OnTimeUpRelease();
        Assert.Equal(0, G.holdTimer);
        for (int i = 0; i < framesPerSecond; i++) bed.Frame(dt);
        Assert.Equal(19, G.timeGoal);
    }

    [Fact]
    public void A_hold_repeats_only_one_arrow_in_the_fixed_order_and_nothing_within_the_first_three_tenths()
    {
        G.OnRepsRadio();
        G.OnRepsUpHold();
        G.OnTimeUpHold(); // served first, but time steps are not allowed in repetition mode
        for (int i = 0; i < 18; i++) bed.Frame(1f / 60);
        Assert.Equal((10, 100), (G.timeGoal, G.repsGoal));
        G.OnTimeUpRelease();
        // Half a second is longer than the first delay of 0.3 s, so the repetitions must have
        // moved even if the delay starts anew when the time arrow is released.
        for (int i = 0; i < 30; i++) bed.Frame(1f / 60);
        Assert.True(G.repsGoal > 100);
    }

    [Fact]
    public void An_empty_title_is_reported_in_an_extra_dialog_with_sound_and_nothing_is_created()
    {
        bed.Shell.EchoKeys("fill-title-alert");
        // A title of blanks counts as empty, so a check for length alone would let it through.
        G.SetTitle("   ");
        G.OnNext();
        Assert.Equal(new RecordingShell.Message("fill-title-alert", true, true), Assert.Single(bed.Shell.Messages));
        Assert.Equal(States.SET_GOAL, bed.Controller.state);
        Assert.Null(bed.Network.mPrescription);
    }

    [Fact]
    public void A_repetition_goal_sets_repetitions_only()
    {
        bed.Network.userId = "clinician-1";
        bed.Network.playerId = "client-1";
        G.OnRepsRadio();
        G.OnRepsUp();
        G.SetTitle("Fifty more");
        G.OnNext();
        var p = bed.Network.mPrescription!;
        // The time goal still stands at 10 in the menu, but in repetition mode it is written as 0,
        // so the prescription carries one kind of goal.
        Assert.Equal((0, 125, "Fifty more"), (p.dailyGoal, p.repsGoal, p.personalGoal));
    }

    [Fact]
    public void A_new_creation_resets_the_goal_step_and_going_back_keeps_it()
    {
        G.OnTimeUp();
        G.SetTitle("Keep me");
        // Going back leads to the movement step, which leaves the entries alone. The reset belongs
        // to the entry into SELECT_CREATION_BY, and it restores time mode, 10 minutes, 100
        // repetitions, no forgiveness and no title.
        bed.Controller.OnBackBtn();
        bed.Controller.SetState(States.SET_GOAL);
        Assert.Equal((11, "Keep me"), (G.timeGoal, G.goalTitle));

        bed.Controller.SetState(States.SELECT_CREATION_BY);
        Assert.Equal((true, 10, 100, 0, ""), (G.timeBasedGoal, G.timeGoal, G.repsGoal, G.forgiveness, G.goalTitle));
    }

    /// <summary>
    /// Back is given with a left side that must be dropped, and Finger becomes a plural. Other
    /// keeps its side even when that is Other too, so the word appears twice.
    /// </summary>
    [Theory]
    [InlineData(Joints.Shoulder, Sides.Left, "Left Shoulder")]
    [InlineData(Joints.Finger, Sides.Right, "Right Fingers")]
    [InlineData(Joints.Back, Sides.Left, "Back")]
    [InlineData(Joints.Neck, Sides.Other, "Neck")]
    [InlineData(Joints.Other, Sides.Other, "Other Other")]
    public void Joint_names_put_the_side_first_except_for_neck_and_back(Joints joint, Sides side, string name)
    {
        Assert.Equal(name, SelectJoint.GetJointName(joint, side));
    }

    [Fact]
    public void Choosing_a_second_joint_tints_only_the_last_button_and_names_it()
    {
        var joints = bed.Controller.selectJointMenu;
        joints.jointBtns.First(b => b.joint == Joints.Knee).OnClick();
        // Elbow occurs once for each side, so the button has to be found by joint and side
        // together.
        var elbow = joints.jointBtns.First(b => b.joint == Joints.Elbow && b.side == Sides.Right);
        elbow.OnClick();
        Assert.Same(elbow, Assert.Single(joints.jointBtns, b => b.active));
        Assert.Equal("Right Elbow", joints.selectedJointTxt.Text);
    }

    [Fact]
    public void Next_without_a_joint_or_an_exercise_is_reported_and_stays()
    {
        bed.Shell.EchoKeys("select-joint-alert", "select-movement-alert");
        // The constructor left the controller at the goal step. Entering the creation choice again
        // starts over, with no joint chosen.
        bed.Controller.SetState(States.SELECT_CREATION_BY);
        bed.Controller.SelectCreationByJoint();
        bed.Controller.selectJointMenu.OnNext();
        Assert.Equal(States.SELECT_JOINT, bed.Controller.state);

        bed.Controller.OnJointSelect(Joints.Other, Sides.Left); // no exercise for it: an empty movement step
        Assert.DoesNotContain(bed.Controller.selectMovementMenu.galleryItemsPool, t => t.active);
        bed.Controller.selectMovementMenu.OnNext();
        Assert.Equal(States.SELECT_MOVEMENT, bed.Controller.state);

        // Both refusals are compared in the order they came, each in an extra dialog with sound.
        Assert.Equal([("select-joint-alert", true, true), ("select-movement-alert", true, true)],
            bed.Shell.Messages.Select(m => (m.Text, m.Extra, m.Sound)));
    }

    [Fact]
    public void Exercise_tiles_are_titled_by_movement_and_a_chosen_tile_alone_is_highlighted()
    {
        bed.Controller.OnJointSelect(Joints.Shoulder, Sides.Right);
        var tiles = bed.Controller.selectMovementMenu.galleryItemsPool.Where(t => t.active).ToList();
        // The tiles come from a pool, so only the active ones belong to the chosen joint and side.
        Assert.Equal(["2", "3", "4", "5", "6"], tiles.Select(t => t.exc!.id));
        Assert.Equal("Abduction-Adduction", tiles[0].title.Text);
        tiles[0].OnSelect();
        // The second choice must take the highlight from the first tile. Index 2 holds exercise
        // "4", which then becomes the selected one.
        tiles[2].OnSelect();
        Assert.Equal([false, false, true, false, false], tiles.Select(t => t.halo));
        Assert.Equal("4", bed.Controller.selectMovementMenu.selectedExc);
        // Pictures arrive some frames after the tiles, hence the wait with a condition.
        bed.RunUntil(() => tiles.All(t => t.imageEnabled), "the exercise pictures");
    }
}
