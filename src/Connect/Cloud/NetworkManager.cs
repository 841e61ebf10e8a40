using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Movra.Common.Lifetime;
using Movra.Common.Logging;
using Movra.Common.Scheduling;
using Movra.Common.Settings;

namespace MovraConnect;

/// <summary>
/// The app's single holder of account state: it owns the cloud gateway, derives the game name, checks the
/// version, signs users in (online, or offline in three of the maker's games), keeps the clinician's client
/// list, the selected player and prescriptions, the catalogues and the picture cache, and forwards push
/// messages. Screens read its fields, call its operations and are called back through the callbacks they register.
/// </summary>
public sealed partial class NetworkManager : ILifetimeOwner, IRecordServices
{
    /// <summary>Games of the maker's family that can be played without an account.</summary>
    public static readonly IReadOnlyList<string> OfflineGames = ["com-movralabs-hoopshot", "com-movralabs-springhare", "com-movralabs-ironguard"];

    /// <summary>Settings-store key that tells whether the app has been opened before.</summary>
    public const string FIRST_OPENING_KEY = "first-opening";

    /// <summary>The scene opened on the very first start.</summary>
    public const string LOGIN_SCENE = "0LoginScene";

    /// <summary>Push data messages of this type carry a clinician's message to the client.</summary>
    public const string CLINICIAN_MESSAGE_TYPE = "clinitian-message";

    private const int RecordedPlayer = 0;

    [GeneratedRegex(@"^([\w\.\-]+)@([\w\-]+)((\.(\w){2,3})+)$")]
    private static partial Regex EmailAddress();

    /// <summary>The single instance.</summary>
    public static NetworkManager? instance;

    /// <summary>Log switch for the "### " lines.</summary>
    public bool debugMode = true;

    /// <summary>The gateway, created at start.</summary>
    public CloudConnect? cloud;

    /// <summary>Version string of this build as looked up in the database.</summary>
    public string pluginVersion;

    /// <summary>The version check has answered.</summary>
    public bool pluginVersionValidityChecked;

    /// <summary>The version check found this version supported.</summary>
    public bool pluginVersionValid;

    /// <summary>The help video URL delivered by the version check; none until it answered.</summary>
    public string? helpVideoUrl;

    /// <summary>This app's game information, once loaded.</summary>
    public GameInfo? gameInfo;

    /// <summary>The package id as used here (".ios" dropped, the one misspelt family name mended).</summary>
    public string packageName = "";

    /// <summary>The key under which this app's data is stored.</summary>
    public string gameName = "";

    /// <summary>The device's public IP address, once retrieved.</summary>
    public string? IPAddress;

    /// <summary>Signed in offline.</summary>
    public bool offlineMode;

    /// <summary>The signed-in user is a clinician.</summary>
    public bool clinician;

    /// <summary>User id of the signed-in account.</summary>
    public string? userId;

    /// <summary>First name of the signed-in user.</summary>
    public string? userName;

    /// <summary>User id of the client whose data is shown and played.</summary>
    public string? playerId;

    /// <summary>That client's name.</summary>
    public string? playerName;

    /// <summary>The clinician's clients sorted by name; none until loaded.</summary>
    public List<(string id, string name)>? clientNames;

    /// <summary>The player's prescriptions, oldest first; none until loaded.</summary>
    public List<(string id, Prescription prescription)>? prescriptions;

    /// <summary>The exercise catalogue; none until loaded.</summary>
    public List<(string id, Exercise exercise)>? exercises;

    /// <summary>The workouts; none until loaded.</summary>
    public List<(string id, Workout workout)>? workouts;

    /// <summary>Pictures already fetched, in insertion order; the first entry of a URL wins.</summary>
    public List<(string url, Picture picture)> images = new();

    /// <summary>The selected prescription.</summary>
    public Prescription? mPrescription;

    /// <summary>The selected prescription's id ("" or none when none is selected).</summary>
    public string? mPrescriptionId;

    /// <summary>Called with the store link when this version is no longer supported.</summary>
    public Action<string>? needUpdateCallback;

    /// <summary>Called when a user has signed in (also offline, and for a sign-in restored at start).</summary>
    public Action? signInCallback;

    /// <summary>Called when a sign-in attempt failed.</summary>
    public Action<SignInFaults>? signInFailCallback;

    /// <summary>Called when the backend confirms a sign-out.</summary>
    public Action? signOutCallback;

    /// <summary>Called with the text of a clinician's push message.</summary>
    public Action<string>? clinicianMessageCallback;

    private readonly MainThreadScheduler scheduler;
    private readonly ISettingsStore settings;
    private readonly ICloudBackend backend;
    private readonly CloudOptions options;
    private readonly IPlayerDevices? devices;
    private readonly ISceneLoader? scenes;
    private readonly HttpClient? http;
    private readonly TimeProvider? time;
    private readonly ILogger log = AppLog.For<NetworkManager>();

    // Answers that arrive after the account or the player changed belong to the earlier one and are dropped,
    // so they can neither show nor, through write-through, store one client's data under another.
    private int accountEpoch;
    private int playerEpoch;

    /// <summary>
    /// A manager over <paramref name="backend"/>. <paramref name="devices"/> is the sensor layer (offline play
    /// switches on automatic connection, choosing a prescription resets the positions), <paramref name="scenes"/>
    /// opens the sign-in scene on the first start, <paramref name="http"/> serves the IP look-up, and
    /// <paramref name="time"/> is the wall clock (the system's when none).
    /// </summary>
    public NetworkManager(MainThreadScheduler scheduler, ISettingsStore settings, ICloudBackend backend, CloudOptions options,
        IPlayerDevices? devices = null, ISceneLoader? scenes = null, HttpClient? http = null, TimeProvider? time = null)
    {
        this.scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.devices = devices;
        this.scenes = scenes;
        this.http = http;
        this.time = time;
        pluginVersion = options.PluginVersion;
    }

    public bool IsDestroyed { get; private set; }
    public bool IsActiveAndEnabled => !IsDestroyed;

    /// <summary>Whole seconds from 1970-01-01 00:00 to <paramref name="dateTime"/>, both as wall-clock values.</summary>
    public static long UnixTime(DateTime dateTime) => RecordTime.UnixTime(dateTime);

    /// <summary><see cref="UnixTime"/> of the device's current local date and time.</summary>
    public static long UnixTimeNow() => RecordTime.UnixTimeNow(instance?.time);

    /// <summary>The package name of a package id: ".ios" removed, "owltrail" spelt "owlstrail".</summary>
    public static string PackageNameOf(string packageId) => packageId.Replace(".ios", "").Replace("owltrail", "owlstrail");

    /// <summary>The game name of a package name: lower case, "." replaced by "-".</summary>
    public static string GameNameOf(string packageName) => packageName.ToLowerInvariant().Replace(".", "-");

    /// <summary>Creation: becomes the instance and derives the names; a second manager removes itself and returns false.</summary>
    public bool Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            IsDestroyed = true;
            return false;
        }
        instance = this;
        packageName = PackageNameOf(options.PackageId);
        gameName = GameNameOf(packageName);
        images = new();
        PlayerPrefs.LocalStore = settings;
        return true;
    }

    /// <summary>Start: creates the gateway, opens the sign-in scene on the very first start, checks the version and loads the catalogues.</summary>
    public void Start()
    {
        if (IsDestroyed) return;
        cloud = new CloudConnect(scheduler, backend, options, time)
        {
            signInCallback = InvokeSignInCallback,
            signInFailCallback = InvokeSignInFailCallback,
            signOutCallback = InvokeSignOutCallback,
            IsClinician = () => clinician,
        };
        backend.Messaging.TokenReceived += OnTokenReceived;
        backend.Messaging.MessageReceived += OnMessageReceived;

        if (settings.GetInt(FIRST_OPENING_KEY, 0) == 0)
        {
            scenes?.LoadScene(LOGIN_SCENE);
            settings.SetInt(FIRST_OPENING_KEY, 1);
            settings.Save();
        }

        cloud.LoadVersionValidity(pluginVersion, videoUrl =>
        {
            pluginVersionValidityChecked = true;
            helpVideoUrl = videoUrl;
            pluginVersionValid = videoUrl != null;
            if (!pluginVersionValid && gameInfo != null) needUpdateCallback?.Invoke(StoreLink(gameInfo));
        });
        cloud.LoadGameInfo(gameName, info =>
        {
            gameInfo = info;
            if (pluginVersionValidityChecked && !pluginVersionValid) needUpdateCallback?.Invoke(StoreLink(info));
        });
        cloud.LoadExercises(list => exercises = list);
        cloud.LoadWorkouts(list => workouts = list);

        if (IPAddress == null && !string.IsNullOrEmpty(options.IpEchoUrl))
            scheduler.Coroutines.Start(RetrieveIpAddress(options.IpEchoUrl), this);
    }

    /// <summary>End of life: unsubscribes from the backend and gives up the instance.</summary>
    public void OnDestroy()
    {
        if (IsDestroyed && !ReferenceEquals(instance, this)) return;
        IsDestroyed = true;
        if (cloud != null)
        {
            backend.Messaging.TokenReceived -= OnTokenReceived;
            backend.Messaging.MessageReceived -= OnMessageReceived;
            cloud.Dispose();
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The store page of this app: the Android store's on Android, the iOS App Store's elsewhere.</summary>
    public string StoreLink(GameInfo info) => options.IsAndroid
        ? "https://play.google.com/store/apps/details?id=" + info.androidLink
        : "https://apps.apple.com/app/id" + info.iosLink;

    // ---------------------------------------------------------------- sign-in and sign-out

    /// <summary>
    /// Signs in: "offline" in one of the offline games without the backend; a bare user name with an empty
    /// password as that name at the client domain with the shared client password; anything else as given.
    /// </summary>
    public void SignIn(string email, string pass)
    {
        string input = (email ?? "").ToLowerInvariant();
        pass ??= "";

        clientNames = null;
        prescriptions = null;
        offlineMode = false;
        clinician = false;
        userId = null;
        userName = null;
        playerId = null;
        playerName = null;
        accountEpoch++;
        playerEpoch++;

        if (input == "offline" && OfflineGames.Contains(gameName))
        {
            offlineMode = true;
            mPrescription = Prescription.CreateDefaultPrescription("", "", time);
            mPrescriptionId = "";
            signInCallback?.Invoke();
            devices?.SetAutoConnect(true);
            return;
        }

        string password = pass;
        if (!EmailAddress().IsMatch(input) && pass == "")
        {
            input += options.UsernameEmailDomain;
            password = options.SharedClientPassword;
        }
        Cloud.SignIn(input, password);
    }

    /// <summary>Clears the signed-in state and signs the backend out; its confirmation calls <see cref="signOutCallback"/>.</summary>
    public void SignOut()
    {
        prescriptions = null;
        offlineMode = false;
        clinician = false;
        mPrescription = null;
        userId = null;
        userName = null;
        playerId = null;
        playerName = null;
        clientNames = null;
        mPrescriptionId = "";
        accountEpoch++;
        playerEpoch++;
        Cloud.SignOut();
    }

    private void InvokeSignInCallback()
    {
        userId = Cloud.userId;
        accountEpoch++;
        signInCallback?.Invoke();
        LoadUserInfo();
    }

    private void InvokeSignInFailCallback(SignInFaults fault) => signInFailCallback?.Invoke(fault);

    private void InvokeSignOutCallback() => signOutCallback?.Invoke();

    // ---------------------------------------------------------------- loading

    /// <summary>Loads the signed-in user, then the clinician's clients or the client's prescriptions and preferences.</summary>
    public void LoadUserInfo()
    {
        if (userId == null) return;
        int epoch = accountEpoch;
        Cloud.LoadUser(userId, user =>
        {
            if (epoch != accountEpoch) return;
            clinician = user.userType == "clinician";
            Cloud.SetFcmToken(gameName);
            if (exercises == null) Cloud.LoadExercises(list => exercises = list);
            if (workouts == null) Cloud.LoadWorkouts(list => workouts = list);
            userName = user.firstName;
            if (clinician)
            {
                LoadClients();
            }
            else
            {
                playerId = userId;
                playerName = user.firstName;
                playerEpoch++;
                LoadPrescriptions();
                LoadPlayerPrefs();
            }
        });
    }

    /// <summary>Reloads the clinician's client list, sorted by name.</summary>
    public void LoadClients()
    {
        int epoch = accountEpoch;
        Cloud.LoadClients(list =>
        {
            if (epoch != accountEpoch) return;
            clientNames = SortClients(list);
        });
    }

    /// <summary>Reloads the player's prescriptions, oldest first; the list is none meanwhile.</summary>
    public void LoadPrescriptions()
    {
        if (debugMode) log.LogInformation("### LoadPrescriptions " + playerId);
        prescriptions = null;
        if (playerId == null) return;
        int epoch = playerEpoch;
        Cloud.LoadPrescriptions(playerId, gameName, list =>
        {
            if (epoch != playerEpoch) return;
            prescriptions = SortPrescriptions(list);
        });
    }

    /// <summary>Reloads the player's synced preferences; the map is empty meanwhile.</summary>
    public void LoadPlayerPrefs()
    {
        if (debugMode) log.LogInformation("### LoadPlayerPrefs " + playerId);
        PlayerPrefs.playerPrefs = new(StringComparer.Ordinal);
        if (playerId == null) return;
        int epoch = playerEpoch;
        Cloud.LoadPlayerPrefs(playerId, gameName, map =>
        {
            if (epoch != playerEpoch) return;
            PlayerPrefs.playerPrefs = map;
        });
    }

    /// <summary>Client names by name in lower case, compared by character codes.</summary>
    public static List<(string id, string name)> SortClients(IEnumerable<(string id, string name)> list) =>
        list.OrderBy(c => c.name.ToLowerInvariant(), StringComparer.Ordinal).ToList();

    /// <summary>Prescriptions by creation time stamp compared as decimal text (oldest first for stamps of equal length).</summary>
    public static List<(string id, Prescription prescription)> SortPrescriptions(IEnumerable<(string id, Prescription prescription)> list) =>
        list.OrderBy(p => p.prescription.timeStamp.ToString(CultureInfo.InvariantCulture), StringComparer.Ordinal).ToList();

    // ---------------------------------------------------------------- selection

    /// <summary>Makes the client <paramref name="id"/> the player; <paramref name="callback"/> runs once the user is read.</summary>
    public void SelectClient(string id, Action<bool> callback)
    {
        if (debugMode) log.LogInformation("### SelectClient " + id);
        if (id == playerId)
        {
            callback?.Invoke(true);
            return;
        }
        DeselectClient();
        int epoch = playerEpoch;
        Cloud.LoadUser(id, user =>
        {
            if (epoch != playerEpoch) return;
            playerId = id;
            playerName = user.firstName + " " + user.lastName;
            playerEpoch++;
            callback?.Invoke(true);
            LoadPrescriptions();
            LoadPlayerPrefs();
        });
    }

    /// <summary>Forgets the player, the player's prescriptions and synced preferences.</summary>
    public void DeselectClient()
    {
        playerId = null;
        playerName = null;
        prescriptions = null;
        mPrescription = null;
        mPrescriptionId = null;
        playerEpoch++;
        PlayerPrefs.playerPrefs = new(StringComparer.Ordinal);
    }

    /// <summary>Selects the loaded prescription <paramref name="id"/> (none clears the selection) and resets player 0's positions.</summary>
    public void SelectPrescription(string? id)
    {
        if (debugMode) log.LogInformation("### SelectPrescription " + id);
        devices?.ResetStartEndPositions(RecordedPlayer);
        mPrescription = null;
        mPrescriptionId = null;
        if (prescriptions == null || id == null) return;
        foreach (var (pid, prsc) in prescriptions)
        {
            if (pid != id) continue;
            mPrescription = prsc;
            mPrescriptionId = id;
            return;
        }
    }

    /// <summary>The loaded prescription with this id; none when absent or not loaded.</summary>
    public Prescription? GetPrescription(string id) => Find(prescriptions, id);

    /// <summary>The catalogue exercise with this id; none when absent or not loaded.</summary>
    public Exercise? GetExercise(string id) => Find(exercises, id);

    /// <summary>The workout with this id; none when absent or not loaded.</summary>
    public Workout? GetWorkout(string id) => Find(workouts, id);

    IReadOnlyList<(string id, Exercise exercise)>? IRecordServices.Exercises => exercises;

    private static T? Find<T>(List<(string id, T record)>? list, string id) where T : class
    {
        if (list == null) return null;
        foreach (var (key, record) in list)
            if (key == id) return record;
        return null;
    }

    // ---------------------------------------------------------------- pictures

    /// <summary>The picture at <paramref name="url"/>: from memory at once, otherwise fetched through the file cache; none when it fails.</summary>
    public void GetImage(string url, Action<Picture?> callback)
    {
        foreach (var (known, picture) in images)
        {
            if (known != url) continue;
            callback?.Invoke(picture);
            return;
        }
        scheduler.Coroutines.Start(Cloud.DownloadImage(url, picture =>
        {
            if (picture != null) images.Add((url, picture));
            callback?.Invoke(picture);
        }), this);
    }

    // ---------------------------------------------------------------- clients and prescriptions

    /// <summary>Creates a client account for the signed-in clinician and makes the new client the player; nothing for anyone else.</summary>
    public void AddNewClient(string username, string firstName, string lastName, int age, Action success, Action<string> error)
    {
        if (!clinician) return;
        int epoch = accountEpoch;
        Cloud.AddNewClient((username ?? "").ToLowerInvariant(), firstName, lastName, age, (clientId, prescriptionId, prescription) =>
        {
            if (epoch != accountEpoch) return;
            string name = firstName + " " + lastName;
            var list = clientNames ?? new();
            list.Add((clientId, name));
            clientNames = SortClients(list);
            playerId = clientId;
            playerName = name;
            playerEpoch++;
            PlayerPrefs.playerPrefs = new(StringComparer.Ordinal);
            prescriptions = [(prescriptionId, prescription)];
            success?.Invoke();
        }, message => error?.Invoke(message));
    }

    /// <summary>Stores a new goal for the player, set by the signed-in user, and selects it at once.</summary>
    public void AddNewPrescription(Prescription nPrsc)
    {
        ArgumentNullException.ThrowIfNull(nPrsc);
        if (playerId == null || userId == null)
        {
            log.LogError("A prescription can only be added with a client selected; nothing was stored.");
            return;
        }
        var now = RecordTime.LocalNow(time);
        nPrsc.timeStamp = UnixTime(now);
        nPrsc.client = playerId;
        nPrsc.clinician = userId;
        nPrsc.expiration = UnixTime(now.AddYears(100));
        nPrsc.totalPlayedTime = 0;
        nPrsc.totalReps = 0;
        mPrescription = nPrsc;
        var list = prescriptions;
        Cloud.AddNewPrescription(nPrsc, id =>
        {
            if (ReferenceEquals(mPrescription, nPrsc)) mPrescriptionId = id;
            list?.Add((id, nPrsc));
        });
    }

    /// <summary>Deletes the selected prescription from the database and the list, and clears the selection.</summary>
    public void DeleteCurrentPrsc()
    {
        if (!string.IsNullOrEmpty(playerId) && !string.IsNullOrEmpty(mPrescriptionId))
            Cloud.DeletePrescription(playerId, mPrescriptionId);
        if (prescriptions != null)
        {
            int i = prescriptions.FindIndex(p => p.id == mPrescriptionId);
            if (i >= 0) prescriptions.RemoveAt(i);
        }
        mPrescription = null;
        mPrescriptionId = "";
    }

    /// <summary>
    /// Turns a finished session into progress: today's and the total counters of the selected prescription,
    /// maybe its high score, their database writes and the upload of the session's data file.
    /// </summary>
    public void AddGameResult(int time, int reps, string difficulty, int score, PlaySession session)
    {
        log.LogInformation("Add Game Result " + time + " " + reps + " " + difficulty + " " + score);
        if (mPrescription == null)
        {
            log.LogError("No prescription is selected; the result of the session was not recorded.");
            return;
        }
        var (today, isHighScore) = mPrescription.AddGameResult(time, reps, difficulty, score, this.time);
        session.playedTime = time;
        session.playedReps = devices?.GetRepetitionNumber(RecordedPlayer) ?? reps;
        session.gameScore = score;
        Cloud.AddGameResult(mPrescription, mPrescriptionId ?? "", today, isHighScore, difficulty, gameName, session);
    }

    // ---------------------------------------------------------------- preferences, links, push, location

    /// <summary>Stores one synced preference of the player for this game; nothing without a player.</summary>
    public void SetPlayerPref(string key, string value)
    {
        if (playerId == null || cloud == null) return;
        cloud.SetPlayerPref(playerId, gameName, key, value);
    }

    /// <summary>Removes one synced preference of the player for this game; nothing without a player.</summary>
    public void RemovePlayerPref(string key)
    {
        if (playerId == null || cloud == null) return;
        cloud.RemovePlayerPref(playerId, gameName, key);
    }

    /// <summary>The help video URL of this version; none until the version check answered.</summary>
    public string? GetHelpVideoUrl() => helpVideoUrl;

    /// <summary>The game's video, or "" when the game information or its video is missing.</summary>
    public string GetGameVideoUrl() => string.IsNullOrEmpty(gameInfo?.videoUrl) ? "" : gameInfo.videoUrl;

    /// <summary>The game's how-to page, or the user manual when the game information has none.</summary>
    public string GetGameHowToLink() => string.IsNullOrEmpty(gameInfo?.howToLink) ? options.UserManualLink : gameInfo.howToLink;

    /// <summary>Always true: on the desktop Bluetooth scanning needs no location service.</summary>
    public bool IsLocationOn() => true;

    private void OnTokenReceived(string? token)
    {
        if (token == null || cloud == null) return;
        cloud.fcmToken = token;
        cloud.SetFcmToken(gameName);
    }

    private void OnMessageReceived(IReadOnlyDictionary<string, string> data)
    {
        if (data == null) return;
        if (data.TryGetValue("type", out var type) && type == CLINICIAN_MESSAGE_TYPE && data.TryGetValue("message", out var text))
            clinicianMessageCallback?.Invoke(text);
    }

    private IEnumerator RetrieveIpAddress(string url)
    {
        var client = http ?? SharedHttp.Value;
        var request = FetchText(client, url);
        yield return new WaitUntil(() => request.IsCompleted);
        if (request.IsCompletedSuccessfully && request.Result is { } address)
        {
            IPAddress = address;
            log.LogInformation("IPAddress: " + address);
        }
        else
        {
            log.LogInformation("IP retrive Failed!");
        }
    }

    private static readonly Lazy<HttpClient> SharedHttp = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(15) });

    private static async Task<string?> FetchText(HttpClient client, string url)
    {
        try
        {
            using var response = await client.GetAsync(url).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            return (await response.Content.ReadAsStringAsync().ConfigureAwait(false)).Trim();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return null; // reported by the routine as a failed look-up
        }
    }

    private CloudConnect Cloud => cloud ?? throw new InvalidOperationException("The network manager has not started yet.");
}
