/*
 * Tests the controller that owns the prescription panels: which panel a signed-in user reaches,
 * where back leads, and how choosing a client or creating a prescription moves through the states.
 * Many tests place values straight on the network object and call SetState, which takes effect at
 * once. Those that need the backend sign in through the bed and run frames until a condition
 * holds. A rule checked throughout is that one panel is shown at a time, the one belonging to the
 * current state.
 */
using Movra.App.Screens.Prescriptions;
using Movra.App.Tests.Prescriptions.Support;
using MovraConnect;

namespace Movra.App.Tests.Prescriptions;

[Collection(PrscCollection.Name)]
public sealed class PrscUIControllerTests : IDisposable
{
    private readonly PrscBed bed = new();
    private PrscUIController C => bed.Controller;
    private NetworkManager N => bed.Network;

    public void Dispose() => bed.Dispose();

    public enum Signed { Nobody, Offline, ClientWithPrescription, Client, Clinician, ClinicianWithClient }

    /// <summary>
    /// A prescription leads straight to its view, for a client as well as offline. A client without
    /// one gets the gallery and a clinician the client list. The waiting panel stays when nobody is
    /// signed in, and also for a clinician whose client is already set but whose prescriptions have
    /// not come.
    /// </summary>
    [Theory]
    [InlineData(Signed.Nobody, States.LOAD_USER)]
    [InlineData(Signed.Offline, States.PRSC_VIEW)]
    [InlineData(Signed.ClientWithPrescription, States.PRSC_VIEW)]
    [InlineData(Signed.Client, States.PRSC_GALLERY)]
    [InlineData(Signed.Clinician, States.CLIENT_LIST)]
    [InlineData(Signed.ClinicianWithClient, States.LOAD_USER)]
    public void The_waiting_panel_leads_on_by_who_is_signed_in(Signed who, States expected)
    {
        switch (who)
        {
            case Signed.Offline:
                N.offlineMode = true;
                N.mPrescription = Prescription.CreateDefaultPrescription("", "");
                break;
            case Signed.ClientWithPrescription:
                N.userName = "Ann";
                N.mPrescription = new Prescription();
                break;
            case Signed.Client:
                N.userName = "Ann";
                break;
            case Signed.Clinician:
                N.userName = "Dana";
                N.clinician = true;
                break;
            case Signed.ClinicianWithClient:
                N.userName = "Dana";
                N.clinician = true;
                N.playerId = "client-1";
                break;
        }
        // The panel decides during a frame. The second frame shows that the state it reached also
        // lasts.
        bed.Frame();
        bed.Frame();

        Assert.Equal(expected, C.state);
        // Single fails if two panels are shown or none, and the comparison then makes sure that
        // the one shown is the expected one.
        Assert.True(Assert.Single(C.Panels, p => p.Shown) == C.PanelOf(expected));
    }

    [Fact]
    public void The_scene_starts_with_only_the_waiting_panel_logout_and_no_help()
    {
        Assert.Equal(States.LOAD_USER, C.state);
        Assert.Single(C.Panels, p => p.Shown);
        Assert.True(C.loadUser.Shown);
        Assert.True(C.logoutBtnShown);
        Assert.False(C.backBtnShown);
        Assert.False(C.howToBtnShown);
        Assert.False(C.leftNavBtnsShown);
        Assert.Equal("", C.titleTranslator.Text);
        // Starting the scene has already asked the shell for one scan.
        Assert.Equal(1, bed.Shell.ScanRequests);
    }

    /// <summary>
    /// Outcomes of back that are not a state. The table's last column is an object so that it can
    /// hold either one of these or a state.
    /// </summary>
    public enum Then { Logout, None }

    /// <summary>
    /// Three states have more than one way back. The gallery returns a clinician to the client list
    /// but asks a client to sign out, the view asks to sign out when offline, and the movement step
    /// returns to the workout or the joint depending on how the creation began.
    /// </summary>
    public static TheoryData<States, bool, bool, bool, object> BackCases => new()
    {
        // from, clinician, offline, by workout, to (a state, or Then.Logout / Then.None)
        { States.LOAD_USER, false, false, false, Then.Logout },
        { States.CLIENT_LIST, true, false, false, Then.Logout },
        { States.CLIENT_REGISTER, true, false, false, States.CLIENT_LIST },
        { States.PRSC_GALLERY, true, false, false, States.CLIENT_LIST },
        { States.PRSC_GALLERY, false, false, false, Then.Logout },
        { States.PRSC_VIEW, false, false, false, States.PRSC_GALLERY },
        { States.PRSC_VIEW, false, true, false, Then.Logout },
        { States.EXC_DETAILS, false, false, false, States.PRSC_VIEW },
        { States.SELECT_CREATION_BY, true, false, false, States.PRSC_GALLERY },
        { States.SELECT_JOINT, true, false, false, States.SELECT_CREATION_BY },
        { States.SELECT_WORKOUT, true, false, true, States.SELECT_CREATION_BY },
        { States.SELECT_MOVEMENT, true, false, false, States.SELECT_JOINT },
        { States.SELECT_MOVEMENT, true, false, true, States.SELECT_WORKOUT },
        { States.SET_GOAL, true, false, false, States.SELECT_MOVEMENT },
        { States.SUGGESTED_GAMES, true, false, false, Then.None },
    };

    [Theory]
    [MemberData(nameof(BackCases))]
    public void Back_goes_one_step_up_or_asks_to_sign_out(States from, bool clinician, bool offline, bool byWorkout, object to)
    {
        N.userId = "user-1";
        N.userName = "Dana";
        N.clinician = clinician;
        N.offlineMode = offline;
        // The flag is set before the state is entered because back from the movement step depends
        // on it.
        C.createByWorkout = byWorkout;
        bed.Shell.Phrases["logout-alert"] = "Sign out now?";
        C.SetState(from);
        // Counted after SetState, so the one click expected below belongs to the back button. Back
        // clicks even where it leads nowhere.
        int clicks = bed.Shell.Clicks;

        C.OnBackBtn();

        Assert.Equal(clicks + 1, bed.Shell.Clicks);
        // A value of type Then means that the state must stay the same, with or without a
        // question. Otherwise the value is the state to arrive at, and no question may have been
        // asked.
        if (to is Then then)
        {
            Assert.Equal(from, C.state);
            if (then == Then.Logout) Assert.Equal("Sign out now?", Assert.Single(bed.Shell.Questions).Text);
            else Assert.Empty(bed.Shell.Questions);
        }
        else
        {
            Assert.Equal((States)to, C.state);
            Assert.True(C.PanelOf((States)to).Shown);
            Assert.Single(C.Panels, p => p.Shown);
            Assert.Empty(bed.Shell.Questions);
        }
    }

    [Fact]
    public void Back_from_the_view_deselects_the_prescription_before_the_gallery_shows()
    {
        N.userName = "Ann";
        N.playerId = "client-1";
        // Each entry pairs an id with its prescription, and the id is what SelectPrescription
        // looks for.
        N.prescriptions = [("p1", new Prescription { personalGoal = "Reach" })];
        N.SelectPrescription("p1");
        C.SetState(States.PRSC_VIEW);

        C.OnBackBtn();

        Assert.Null(N.mPrescription);
        Assert.Equal(States.PRSC_GALLERY, C.state);
        // No frame runs between the back button and this check, so the gallery must have filled
        // its tiles during the call.
        Assert.True(C.prscGallery.itemsPool[0].active);
    }

    [Fact]
    public void Confirming_sign_out_signs_out_and_declining_changes_nothing()
    {
        var clinician = bed.AddClinician();
        bed.SignIn(PrscBed.ClinicianEmail, PrscBed.ClinicianPassword);
        // Two presses give two separate questions, so one can be declined and the other confirmed
        // in the same session.
        C.OnLogoutBtn();
        C.OnLogoutBtn();
        Assert.Equal(2, bed.Shell.Questions.Count);
        Assert.All(bed.Shell.Questions, q => Assert.False(q.Extra));

        // The cancel action may be null, since declining needs no work of its own. The user id
        // must survive it.
        bed.Shell.Questions[0].Cancel?.Invoke();
        Assert.NotNull(N.userId);
        bed.Shell.Questions[1].Confirm!.Invoke();
        Assert.Null(N.userId);
        Assert.NotNull(clinician);
    }

    [Fact]
    public void Quit_asks_only_when_someone_is_signed_in()
    {
        // Nobody is signed in yet, so the press makes its click and asks nothing.
        C.OnQuit();
        Assert.Empty(bed.Shell.Questions);
        Assert.Equal(1, bed.Shell.Clicks);

        N.userId = "user-1";
        bed.Shell.Phrases["quit-alert"] = "Leave Movra?";
        C.OnQuit();
        Assert.Equal("Leave Movra?", Assert.Single(bed.Shell.Questions).Text);
        bed.Shell.ConfirmLast();
        Assert.Equal(1, bed.Shell.Quits);
    }

    [Fact]
    public void Choosing_a_client_shows_the_gallery_with_the_client_s_name_once_the_client_is_read()
    {
        var (_, clientId) = bed.ClinicianWithClient();

        C.OnSelectClient(clientId, "Ann Moss");
        Assert.Equal(States.PRSC_GALLERY, C.state);
        // The name comes from the argument and shows at once, whereas the prescriptions still have
        // to be read, hence the spinner.
        Assert.Equal("Ann Moss", C.nameTxt);
        Assert.True(C.prscGallery.loadingSpinner);

        bed.RunUntil(() => C.prscGallery.shown, "the client's prescriptions");
        Assert.Equal(States.PRSC_GALLERY, C.state);
        Assert.Equal("Ann Moss", C.nameTxt);
        Assert.True(C.backBtnShown);
        // For a clinician the gallery has somewhere to go back to, so back takes the place of
        // sign-out.
        Assert.False(C.logoutBtnShown);
        Assert.True(C.prscGallery.AddBtn);
    }

    [Fact]
    public void A_client_selection_answered_after_the_user_left_the_gallery_changes_nothing()
    {
        var (_, clientId) = bed.ClinicianWithClient();
        C.OnSelectClient(clientId, "Ann Moss");
        // The request is not cancelled by leaving; its answer still sets the client on the network
        // object, and the wait below relies on that. The controller must notice that the gallery
        // is no longer open and leave the panels, the name and the messages alone.
        C.OnBackBtn(); // back to the list before the client's record is read

        bed.RunUntil(() => N.playerId == clientId, "the selection to be answered");
        // A few more frames give a late reaction the chance to show itself before the checks.
        for (int i = 0; i < 5; i++) bed.Frame();

        Assert.Equal(States.CLIENT_LIST, C.state);
        Assert.True(C.clientList.Shown);
        Assert.False(C.prscGallery.Shown);
        Assert.Equal("Dana", C.nameTxt);
        Assert.Empty(bed.Shell.Messages);
    }

    [Fact]
    public void Each_entry_into_the_creation_choice_starts_a_new_prescription()
    {
        N.clinician = true;
        C.OnCreateBtn();
        var first = C.createdPrsc;
        first.personalGoal = "half made";
        C.SelectCreationByJoint();
        // Back from the joint step enters the creation choice again, and that entry replaces the
        // half-made prescription with an empty one.
        C.OnBackBtn();

        Assert.Equal(States.SELECT_CREATION_BY, C.state);
        Assert.NotSame(first, C.createdPrsc);
        Assert.Equal("", C.createdPrsc.personalGoal);
    }

    [Fact]
    public void The_help_button_stays_shown_through_the_creation_steps()
    {
        N.userName = "Dana";
        N.clinician = true;
        // One frame takes the waiting panel to the client list, where the help button first
        // appears.
        bed.Frame();
        Assert.Equal(States.CLIENT_LIST, C.state);
        Assert.True(C.howToBtnShown);

        foreach (var s in new[] { States.CLIENT_REGISTER, States.PRSC_GALLERY, States.SELECT_CREATION_BY, States.SELECT_JOINT,
                     States.SELECT_MOVEMENT, States.SET_GOAL, States.SELECT_WORKOUT, States.EXC_DETAILS, States.SUGGESTED_GAMES })
        {
            C.SetState(s);
            // The message names the state, since a failure inside the loop would not tell which
            // one hid the button.
            Assert.True(C.howToBtnShown, "help hidden in " + s);
        }
    }

    [Fact]
    public void Help_opens_the_help_video_and_side_buttons_open_their_screens_without_a_game()
    {
        N.helpVideoUrl = "https://video.movra.test/help";
        C.OnHowToPlayBtn();
        C.OnDeviceBtn();
        C.OnPositionBtn();

        Assert.Equal(["https://video.movra.test/help"], bed.Shell.Urls);
        Assert.Equal(["2DevicesScene", "3PositionsScene"], bed.Shell.Navigations);
        // One null for each navigation: both screens are opened without a difficulty, because no
        // game follows from them.
        Assert.Equal([null, null], bed.Shell.Difficulties);
        Assert.Equal(3, bed.Shell.Clicks);
    }

    [Fact]
    public void Titles_of_two_states_show_their_key_and_keep_doing_so_for_later_titles()
    {
        C.SetState(States.CLIENT_LIST);
        Assert.Equal("", C.titleTranslator.Text); // no phrase, key not shown
        // Entering this state switches the showing of keys on, and it stays on. That is why the
        // joint step below shows its key although the client list, entered earlier, showed
        // nothing; the order of these calls matters.
        C.SetState(States.CLIENT_REGISTER);
        Assert.Equal("Add New Client", C.titleTranslator.Text);
        C.SetState(States.SELECT_JOINT);
        Assert.Equal("new-prescription-title-1", C.titleTranslator.Text);
    }

    [Fact]
    public void A_prescription_created_by_joint_carries_joint_side_exercise_goal_and_forgiveness()
    {
        // Uses a real sign-in and client, because the prescription must be stored in the backend
        // at the end.
        var (_, clientId) = bed.ClinicianWithClient();
        C.OnSelectClient(clientId, "Ann Moss");
        bed.RunUntil(() => C.prscGallery.shown, "the gallery");
        C.OnCreateBtn();
        C.SelectCreationByJoint();
        C.selectJointMenu.jointBtns.Single(b => b.joint == Joints.Elbow && b.side == Sides.Left).OnClick();
        C.selectJointMenu.OnNext();

        Assert.Equal(States.SELECT_MOVEMENT, C.state);
        // The left elbow has a single exercise in the catalogue, yet the movement step still waits
        // for it to be chosen.
        var tile = Assert.Single(C.selectMovementMenu.galleryItemsPool, t => t.active);
        Assert.Equal("21", tile.exc!.id);
        tile.OnSelect();
        C.selectMovementMenu.OnNext();

        Assert.Equal(States.SET_GOAL, C.state);
        // One press gives a forgiveness of 20. The daily goal of 10 and the 0 repetitions below
        // come from the step's default time mode, and the workout id stays empty because the
        // creation went by joint.
        C.setGoalMenu.OnForgivenessUp();
        C.setGoalMenu.SetTitle("Bend the left elbow");
        C.setGoalMenu.OnNext();

        Assert.Equal(States.PRSC_VIEW, C.state);
        var p = N.mPrescription!;
        // The view shows the same object that the steps filled in, so nothing has to be read back
        // before it can be displayed.
        Assert.Same(C.createdPrsc, p);
        Assert.Equal(("Elbow", "Left", "21", "", 10, 0, 20, "Bend the left elbow"),
            (p.joint, p.side, p.exerciseID, p.workoutID, p.dailyGoal, p.repsGoal, p.forgiveness, p.personalGoal));
        Assert.Equal("Bend the left elbow", C.prscView.goalText);
        bed.RunUntil(() => !string.IsNullOrEmpty(N.mPrescriptionId), "the new prescription's id");
        // The id is made on the device before the write is acknowledged: wait for the record itself.
        string path = "prescriptions/" + clientId + "/" + N.mPrescriptionId;
        bed.RunUntil(() => bed.Admin.Read(Movra.Backend.Rules.Actor.Administrator, path) != null, "the stored prescription");
        // The stored record is parsed back into a Prescription, so the comparison also covers the
        // way through JSON.
        var stored = Prescription.FromJson(bed.Admin.Read(Movra.Backend.Rules.Actor.Administrator, path)!.ToJsonString());
        Assert.Equal(("21", 10, 0, 20), (stored.exerciseID, stored.dailyGoal, stored.repsGoal, stored.forgiveness));
    }

    [Fact]
    public void A_workout_of_open_play_alone_skips_the_movement_step_and_back_shows_that_one_exercise()
    {
        N.clinician = true;
        C.OnCreateBtn();
        C.SelectCreationByWorkout();
        // The workout is found by its list of exercises, which is text and may have blanks around
        // it.
        var openPlay = C.selectWorkoutMenu.items.Single(t => t.w!.exercises.Trim() == "40");
        openPlay.OnClick();

        // With a single exercise there is nothing to choose, so the click fills in both the
        // exercise and the workout and goes straight to the goal.
        Assert.Equal(States.SET_GOAL, C.state);
        Assert.Equal(("40", "4"), (C.createdPrsc.exerciseID, C.createdPrsc.workoutID));

        // Back does not skip the movement step as the way forward did. The step must therefore be
        // filled on the way back, with this workout's one exercise.
        C.OnBackBtn();
        Assert.Equal(States.SELECT_MOVEMENT, C.state);
        Assert.Equal("40", Assert.Single(C.selectMovementMenu.galleryItemsPool, t => t.active).exc!.id);
        C.OnBackBtn();
        Assert.Equal(States.SELECT_WORKOUT, C.state);
    }

    [Fact]
    public void A_workout_of_several_exercises_lists_them_in_catalogue_order()
    {
        N.clinician = true;
        C.OnCreateBtn();
        C.SelectCreationByWorkout();
        // With several exercises the movement step is shown, since one must still be picked. The
        // workout id is already set by the click.
        C.selectWorkoutMenu.items.Single(t => t.w!.id == "1").OnClick();

        Assert.Equal(States.SELECT_MOVEMENT, C.state);
        Assert.Equal(["1", "2", "3", "6"], C.selectMovementMenu.galleryItemsPool.Where(t => t.active).Select(t => t.exc!.id));
        Assert.Equal("1", C.createdPrsc.workoutID);
    }

    [Fact]
    public void The_workout_gallery_waits_for_the_workouts_and_is_built_on_a_later_entry()
    {
        var loaded = N.workouts;
        // Null stands for workouts that have not arrived. The gallery then builds nothing and
        // leaves hasPrepared false, which lets a later entry try again.
        N.workouts = null;
        C.SetState(States.SELECT_WORKOUT);
        Assert.False(C.selectWorkoutMenu.hasPrepared);
        Assert.Empty(C.selectWorkoutMenu.items);

        N.workouts = loaded;
        C.SetState(States.SELECT_WORKOUT);
        Assert.True(C.selectWorkoutMenu.hasPrepared);
        Assert.Equal(loaded!.Count, C.selectWorkoutMenu.items.Count);
        // A third entry must not build the items again, or the count would double.
        C.SetState(States.SELECT_WORKOUT);
        Assert.Equal(loaded.Count, C.selectWorkoutMenu.items.Count);
    }

    [Fact]
    public void A_language_change_refreshes_the_title_the_view_s_figures_and_the_add_client_entry()
    {
        // The refresh is subscribed to the shell's event by hand, so the second ChangeLanguage
        // reaches the controller.
        bed.Shell.TranslationAvailable += C.RefreshTranslations;
        bed.Shell.ChangeLanguage(new() { ["let-play-title"] = "Let's play!", ["x-mins"] = "{0} min", ["Tue"] = "Tue", ["new-client-btn"] = "+ New client" });
        N.userName = "Dana";
        N.clinician = true;
        // An empty list counts as loaded, so entering the client list creates the add entry that
        // is to be refreshed later.
        N.clientNames = [];
        C.SetState(States.CLIENT_LIST);
        N.mPrescription = new Prescription { dailyGoal = 10, repsGoal = 0 };
        // The view is entered last, so the title belongs to it and the client list is hidden when
        // the language changes. Its add entry must be translated all the same.
        C.SetState(States.PRSC_VIEW);

        bed.Shell.ChangeLanguage(new() { ["let-play-title"] = "Los geht's!", ["x-mins"] = "{0} Min.", ["Tue"] = "Di", ["new-client-btn"] = "+ Neuer Klient" });

        // The title, the figure with its value 10 put in again and the day name change without the
        // state being entered anew.
        Assert.Equal("Los geht's!", C.titleTranslator.Text);
        Assert.Equal("10 Min.", C.prscView.todayTargetAmountTranslator.Text);
        Assert.Equal("Di", C.prscView.dayTitles[0].Text);
        Assert.Equal("+ Neuer Klient", Assert.Single(C.clientList.itemsPool, i => i.isAddClientBtn).playerNameText);
    }
}
