using Microsoft.Extensions.Logging;
using Movra.App.Screens.Clients;
using Movra.Common.Logging;
using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// The state machine of "1PrescriptionsScene": which panel shows, the title, the name line, back, logout and
/// help, and the prescription being created from step to step until it goes to the network manager. Plain logic
/// over the network manager and the shell; the scene's views draw what it holds and forward presses to it.
/// </summary>
public sealed class PrscUIController
{
    /// <summary>The scene's name.</summary>
    public const string SCENE_NAME = "1PrescriptionsScene";

    /// <summary>The devices screen laid over this one.</summary>
    public const string DEVICES_SCENE = "2DevicesScene";

    /// <summary>The positions screen laid over this one.</summary>
    public const string POSITIONS_SCENE = "3PositionsScene";

    /// <summary>The exercise of a workout that skips the movement step.</summary>
    public const string OPEN_PLAY_EXERCISE = "40";

    /// <summary>The controller of the currently loaded prescription scene.</summary>
    public static PrscUIController? instance;

    /// <summary>Current state; <see cref="States.LOAD_USER"/> when created.</summary>
    public States state = States.LOAD_USER;

    /// <summary>Play starts the two-player road (players screen) instead of the one-player one.</summary>
    public bool isMultiplayer;

    /// <summary>The screen title.</summary>
    public readonly PhraseText titleTranslator;

    /// <summary>The name line above the title: user, client or "(Offline)".</summary>
    public string nameTxt = "";

    /// <summary>The devices and positions buttons of the prescription view are shown.</summary>
    public bool leftNavBtnsShown;

    /// <summary>The help button is shown.</summary>
    public bool howToBtnShown;

    /// <summary>The back button is shown.</summary>
    public bool backBtnShown;

    /// <summary>The logout button is shown.</summary>
    public bool logoutBtnShown;

    public readonly PlainPanel loadUser = new();
    public readonly ClientList clientList;
    public readonly ClientRegister clientRegister;
    public readonly PrscGallery prscGallery;
    public readonly PrscView prscView;
    public readonly ExcDetails excDetails;
    public readonly PlainPanel selectCreationByMenu = new();
    public readonly SelectJoint selectJointMenu;
    public readonly SelectWorkout selectWorkoutMenu;
    public readonly SelectMovement selectMovementMenu;
    public readonly SetGoal setGoalMenu;
    public readonly PlainPanel suggestedGamesMenu = new();

    /// <summary>The prescription being created was started by workout (back from the movement step leads there).</summary>
    public bool createByWorkout;

    /// <summary>The prescription being created; a new record on every entry into <see cref="States.SELECT_CREATION_BY"/>.</summary>
    public Prescription createdPrsc = new();

    /// <summary>Kept for the single-page by-workout form, which this app does not have; never set.</summary>
    public Workout? selectedWorkout;

    private readonly ILogger log = AppLog.For<PrscUIController>();

    /// <summary>A controller over the app's network manager and shell; <paramref name="clock"/> is the wall clock (the system's when none).</summary>
    public PrscUIController(NetworkManager network, IPrscShell shell, TimeProvider? clock = null)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        Shell = shell ?? throw new ArgumentNullException(nameof(shell));
        Clock = clock ?? TimeProvider.System;
        titleTranslator = NewText();
        clientList = new ClientList(this);
        clientRegister = new ClientRegister(this);
        prscGallery = new PrscGallery(this);
        prscView = new PrscView(this);
        excDetails = new ExcDetails(this);
        selectJointMenu = new SelectJoint(this);
        selectWorkoutMenu = new SelectWorkout(this);
        selectMovementMenu = new SelectMovement(this);
        setGoalMenu = new SetGoal(this);
        instance = this;
    }

    /// <summary>The account state this scene shows.</summary>
    public NetworkManager Network { get; }

    /// <summary>Phrases, dialogs, sounds and navigation.</summary>
    public IPrscShell Shell { get; }

    /// <summary>The wall clock that decides "today".</summary>
    public TimeProvider Clock { get; }

    /// <summary>Every panel, in the order of <see cref="States"/>.</summary>
    public IReadOnlyList<ScreenPanel> Panels =>
    [
        loadUser, clientList, clientRegister, prscGallery, prscView, excDetails,
        selectCreationByMenu, selectJointMenu, selectWorkoutMenu, selectMovementMenu, setGoalMenu, suggestedGamesMenu,
    ];

    /// <summary>The panel of a state.</summary>
    public ScreenPanel PanelOf(States s) => Panels[(int)s];

    /// <summary>A phrase text over the shell's phrases.</summary>
    public PhraseText NewText() => new(key => Shell.Translate(key));

    /// <summary>The phrase of a key; the key itself when asked and there is none.</summary>
    public string Translate(string key, bool returnKeyIfNull = false) => Shell.Translate(key, returnKeyIfNull);

    /// <summary>Every phrase text of the scene's panels.</summary>
    public IEnumerable<PhraseText> AllTexts =>
        new[] { titleTranslator, selectJointMenu.selectedJointTxt, setGoalMenu.timeGoalTxt }
            .Concat(prscView.Texts)
            .Concat(selectMovementMenu.galleryItemsPool.Select(t => t.title))
            .Concat(selectWorkoutMenu.items.Select(t => t.titleTxt));

    /// <summary>After a language change: every phrase text shows the new language, the add-client entry too.</summary>
    public void RefreshTranslations()
    {
        foreach (var t in AllTexts) t.ShowTranslation();
        foreach (var item in clientList.itemsPool)
            if (item.isAddClientBtn) item.SetAsAddClientBtn();
    }

    /// <summary>Scene start, before the first frame: only the waiting panel, back hidden, logout shown.</summary>
    public void Start()
    {
        backBtnShown = false;
        logoutBtnShown = true;
        titleTranslator.Clean();
        nameTxt = "";
        leftNavBtnsShown = false;
        howToBtnShown = false;
        foreach (var p in Panels) p.SetShown(ReferenceEquals(p, loadUser));
        Shell.RestartScanIfDisconnected();
    }

    /// <summary>One frame: the waiting rules while loading the user, then the visible panel's own work.</summary>
    public void Update(float frameSeconds)
    {
        if (state == States.LOAD_USER) WaitForUser();
        foreach (var p in Panels) p.Tick(frameSeconds);
    }

    /// <summary>The scene is left: a later controller takes over.</summary>
    public void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void WaitForUser()
    {
        if (Network.userName == null)
        {
            if (Network.offlineMode) SetState(States.PRSC_VIEW);
            return;
        }
        if (Network.mPrescription != null) SetState(States.PRSC_VIEW);
        else if (!Network.clinician) SetState(States.PRSC_GALLERY);
        else if (Network.playerId == null) SetState(States.CLIENT_LIST);
    }

    /// <summary>Enters a state: its panel alone, its title, name line, buttons and actions.</summary>
    public void SetState(States newState)
    {
        log.LogInformation("PrscUIController SetState(" + newState + ")");
        state = newState;
        foreach (var p in Panels) p.SetShown(ReferenceEquals(p, PanelOf(newState)));

        switch (newState)
        {
            case States.LOAD_USER:
                titleTranslator.SetKey("welcome-title");
                nameTxt = "";
                break;
            case States.CLIENT_LIST:
                titleTranslator.SetKey("client-list-title");
                nameTxt = Network.userName ?? "";
                logoutBtnShown = true;
                howToBtnShown = true;
                break;
            case States.CLIENT_REGISTER:
                titleTranslator.showKey = true;
                titleTranslator.SetKey("Add New Client");
                nameTxt = "";
                ShowBack();
                clientRegister.ResetForm();
                Network.DeselectClient();
                break;
            case States.PRSC_GALLERY:
                titleTranslator.showKey = true;
                titleTranslator.SetKey("playing-goals-title");
                nameTxt = Network.playerName ?? "";
                if (Network.clinician) ShowBack(); else ShowLogout();
                howToBtnShown = true;
                log.LogInformation("playerName " + Network.playerName);
                leftNavBtnsShown = false;
                Shell.Settings.DeleteKey(PrscView.WON_TODAYS_TROPHY_KEY);
                break;
            case States.PRSC_VIEW:
                titleTranslator.SetKey("let-play-title");
                nameTxt = Network.offlineMode ? "(Offline)" : Network.playerName ?? "";
                if (Network.offlineMode) ShowLogout(); else ShowBack();
                howToBtnShown = true;
                leftNavBtnsShown = true;
                prscView.UpdatePrsc();
                break;
            case States.EXC_DETAILS:
                titleTranslator.SetKey("exercise-details-title");
                if (Network.offlineMode) ShowBack();
                excDetails.UpdateContent();
                break;
            case States.SELECT_CREATION_BY:
                titleTranslator.SetKey("new-prescription-title");
                ShowBack();
                selectJointMenu.Reset();
                selectMovementMenu.Reset();
                setGoalMenu.Reset();
                createdPrsc = new Prescription();
                break;
            case States.SELECT_JOINT:
                titleTranslator.SetKey("new-prescription-title-1");
                break;
            case States.SELECT_WORKOUT:
                titleTranslator.SetKey("new-prescription-title-1");
                selectWorkoutMenu.Prepare();
                break;
            case States.SELECT_MOVEMENT:
                titleTranslator.SetKey("new-prescription-title-2");
                break;
            case States.SET_GOAL:
                titleTranslator.SetKey("new-prescription-title-3");
                break;
            case States.SUGGESTED_GAMES:
                titleTranslator.SetKey("suggested-games-title");
                break;
        }
    }

    private void ShowBack()
    {
        backBtnShown = true;
        logoutBtnShown = false;
    }

    private void ShowLogout()
    {
        backBtnShown = false;
        logoutBtnShown = true;
    }

    /// <summary>Back: one step up from the current state (sign-out where there is nothing above).</summary>
    public void OnBackBtn()
    {
        log.LogInformation("PrscUIController OnBackBtn()");
        switch (state)
        {
            case States.LOAD_USER:
            case States.CLIENT_LIST:
                Logout();
                break;
            case States.CLIENT_REGISTER:
                SetState(States.CLIENT_LIST);
                break;
            case States.PRSC_GALLERY:
                if (Network.clinician) SetState(States.CLIENT_LIST); else Logout();
                break;
            case States.PRSC_VIEW:
                if (Network.offlineMode)
                {
                    Logout();
                }
                else
                {
                    // Cleared first, so that loading the scene again later does not jump straight back into the view.
                    Network.SelectPrescription(null);
                    SetState(States.PRSC_GALLERY);
                }
                break;
            case States.EXC_DETAILS:
                SetState(States.PRSC_VIEW);
                break;
            case States.SELECT_CREATION_BY:
                SetState(States.PRSC_GALLERY);
                break;
            case States.SELECT_JOINT:
            case States.SELECT_WORKOUT:
                SetState(States.SELECT_CREATION_BY);
                break;
            case States.SELECT_MOVEMENT:
                SetState(createByWorkout ? States.SELECT_WORKOUT : States.SELECT_JOINT);
                break;
            case States.SET_GOAL:
                SetState(States.SELECT_MOVEMENT);
                break;
            case States.SUGGESTED_GAMES:
                break;
        }
        Shell.Click();
    }

    /// <summary>The client list button.</summary>
    public void OnClinetListBtn()
    {
        SetState(States.CLIENT_LIST);
        Shell.Click();
    }

    /// <summary>A client of the list was chosen: select it and show its gallery.</summary>
    public void OnSelectClient(string clientId, string clientName)
    {
        Network.SelectClient(clientId, success =>
        {
            // Only while the gallery this selection opened is still shown: a late answer must not pull the user back.
            if (state != States.PRSC_GALLERY) return;
            if (success)
            {
                SetState(States.PRSC_GALLERY);
            }
            else
            {
                Shell.CreateAlertBox(Translate("connect-to-net-alert"), false, true);
                SetState(States.CLIENT_LIST);
            }
        });
        SetState(States.PRSC_GALLERY);
        nameTxt = clientName;
        Shell.Click();
    }

    /// <summary>A tile of the gallery was chosen.</summary>
    public void OnSelectPrsc(string id)
    {
        Network.SelectPrescription(id);
        SetState(States.PRSC_VIEW);
    }

    /// <summary>The new-client form was confirmed: create the account, then show the new client's gallery.</summary>
    public void OnRegisterClient(string username, string firstName, string lastName, int age)
    {
        Network.AddNewClient(username, firstName, lastName, age,
            () =>
            {
                clientRegister.Unfreeze();
                SetState(States.PRSC_GALLERY);
            },
            message =>
            {
                if (!string.IsNullOrEmpty(message)) Shell.CreateAlertBox(message, false, false);
                clientRegister.Unfreeze();
            });
    }

    /// <summary>The new-prescription button.</summary>
    public void OnCreateBtn()
    {
        SetState(States.SELECT_CREATION_BY);
        Shell.Click();
    }

    /// <summary>Create by joint.</summary>
    public void SelectCreationByJoint()
    {
        createByWorkout = false;
        SetState(States.SELECT_JOINT);
        Shell.Click();
    }

    /// <summary>Create by workout.</summary>
    public void SelectCreationByWorkout()
    {
        createByWorkout = true;
        SetState(States.SELECT_WORKOUT);
        Shell.Click();
    }

    /// <summary>The joint step is done.</summary>
    public void OnJointSelect(Joints joint, Sides side)
    {
        createdPrsc.joint = joint.ToString();
        createdPrsc.side = side.ToString();
        selectMovementMenu.Setup(joint, side);
        SetState(States.SELECT_MOVEMENT);
        Shell.Click();
    }

    /// <summary>A workout was chosen: its exercises for the movement step, or straight to the goal for open play alone.</summary>
    public void OnSelectWorkout(Workout workout)
    {
        ArgumentNullException.ThrowIfNull(workout);
        createdPrsc.workoutID = workout.id;
        var list = workout.GetExercises(Network);
        selectMovementMenu.Setup(list);
        if (list.Count == 1 && list[0].id == OPEN_PLAY_EXERCISE) OnSelectMovement(list[0].id);
        else SetState(States.SELECT_MOVEMENT);
        Shell.Click();
    }

    /// <summary>The movement step is done.</summary>
    public void OnSelectMovement(string excId)
    {
        createdPrsc.exerciseID = excId;
        SetState(States.SET_GOAL);
        Shell.Click();
    }

    /// <summary>The goal step is done: the prescription is complete, stored and shown.</summary>
    public void OnGoalSet(bool timeBasedGoal, int time, int reps, int forgiveness, string title)
    {
        createdPrsc.dailyGoal = timeBasedGoal ? time : 0;
        createdPrsc.repsGoal = timeBasedGoal ? 0 : reps;
        createdPrsc.forgiveness = forgiveness;
        createdPrsc.personalGoal = title;
        Network.AddNewPrescription(createdPrsc);
        SetState(States.PRSC_VIEW);
        Shell.Click();
    }

    /// <summary>The devices side button.</summary>
    public void OnDeviceBtn()
    {
        Shell.SetDifficulty(null);
        Shell.NavigateAdditive(DEVICES_SCENE);
        Shell.Click();
    }

    /// <summary>The positions side button.</summary>
    public void OnPositionBtn()
    {
        Shell.SetDifficulty(null);
        Shell.NavigateAdditive(POSITIONS_SCENE);
        Shell.Click();
    }

    /// <summary>The help button: the help video, outside the app.</summary>
    public void OnHowToPlayBtn()
    {
        var url = Network.GetHelpVideoUrl();
        if (string.IsNullOrEmpty(url)) log.LogWarning("The help video address is not known yet; nothing was opened.");
        else Shell.OpenUrl(url);
        Shell.Click();
    }

    /// <summary>Asks whether to sign out; yes signs out (which leads back to the sign-in scene).</summary>
    public void Logout()
    {
        log.LogInformation("PrscUIController Logout()");
        Shell.CreateAlertBox(Translate("logout-alert"), () => Network.SignOut(), null, false);
    }

    /// <summary>The logout button.</summary>
    public void OnLogoutBtn()
    {
        Logout();
        Shell.Click();
    }

    /// <summary>Quit: asks first when someone is signed in.</summary>
    public void OnQuit()
    {
        if (Network.userId != null) Shell.CreateAlertBox(Translate("quit-alert"), Shell.Quit, null, false);
        Shell.Click();
    }
}
