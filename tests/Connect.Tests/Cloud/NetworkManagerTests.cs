/*
 * Exercises NetworkManager, from its pure naming and sorting helpers to start-up, version check,
 * sign-in, client and prescription choice, push messages and the IP lookup. The helpers are called
 * directly. The other tests build a CloudTestBed, pass it through Bed so that Dispose tears it
 * down, set callbacks and seed data, then call Start. Answers arrive over frames, so a test drives
 * the bed with RunUntil until a condition holds, and calls Sync before it asserts that something
 * did not happen. A second manager cannot wake while one is alive, so a test that needs another
 * ends the first one beforehand.
 */
using System.Net;
using Movra.Connect.Tests.Cloud.Records;
using Movra.Connect.Tests.Cloud.Support;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud;

public sealed class NetworkManagerNamingTests
{
    /// <summary>
    /// The package name drops a trailing ".ios" and keeps its letter case; the game name is that
    /// text in lower case with dots turned into dashes. The owltrail id is an exception that comes
    /// out as "owlstrail", so the mapping is not purely mechanical and stored paths depend on it.
    /// </summary>
    [Theory]
    [InlineData("com.movralabs.hoopshot.ios", "com.movralabs.hoopshot", "com-movralabs-hoopshot")]
    [InlineData("com.movralabs.springhare", "com.movralabs.springhare", "com-movralabs-springhare")]
    [InlineData("com.movralabs.owltrail", "com.movralabs.owlstrail", "com-movralabs-owlstrail")]
    [InlineData("com.MovraLabs.IronGuard", "com.MovraLabs.IronGuard", "com-movralabs-ironguard")]
    public void The_game_name_derives_from_the_package_id(string packageId, string packageName, string gameName)
    {
        Assert.Equal(packageName, NetworkManager.PackageNameOf(packageId));
        Assert.Equal(gameName, NetworkManager.GameNameOf(NetworkManager.PackageNameOf(packageId)));
    }

    /// <summary>
    /// Compared in lower case, "alice" precedes "alice2" because it is a prefix, and "alice2"
    /// precedes "alice_" because '2' is code 50 and '_' is code 95. A culture-aware comparison
    /// could order the underscore differently, which is why ids 3 and 6 are in the list.
    /// </summary>
    [Fact]
    public void Clients_sort_by_lower_case_name_by_character_codes() =>
        Assert.Equal(new[] { "4", "3", "6", "1", "2", "5" },
            NetworkManager.SortClients(new[] { ("1", "bob"), ("2", "zed"), ("3", "Alice2"), ("4", "alice"), ("5", "Zed_"), ("6", "Alice_") })
                .Select(c => c.id));

    [Fact]
    public void Prescriptions_sort_by_time_stamp_as_text()
    {
        // Each id is its own stamp, so the expected ids show the order directly. As text "1000"
        // comes before "20" and "20" before "999"; numeric sorting would put 20 first. Stamps with
        // equal digit counts sort the same either way.
        var list = new[] { 999L, 1000L, 20L, 1700000000L }.Select(t => (t.ToString(), new Prescription { timeStamp = t }));
        Assert.Equal(new[] { "1000", "1700000000", "20", "999" }, NetworkManager.SortPrescriptions(list).Select(p => p.id));
    }
}

[Collection(LogCapture.Name)]
public sealed class NetworkManagerTests : IDisposable
{
    /// <summary>
    /// Must equal the game name the bed's default options lead to, because the tests use it to seed
    /// "games/" and to read the token path. With another name the manager would not find the seeded
    /// game information.
    /// </summary>
    private const string Game = "com-movralabs-springhare";
    private readonly LogCapture log;
    private readonly List<CloudTestBed> beds = new();

    public NetworkManagerTests(LogCapture log) => this.log = log;

    public void Dispose()
    {
        foreach (var bed in beds) bed.Dispose();
    }

    /// <summary>
    /// Registers the bed before the caller starts it, so a bed whose Start throws, or whose test
    /// fails halfway, is still disposed. xUnit makes a new instance of this class for each test, so
    /// the list holds one test's beds only.
    /// </summary>
    private CloudTestBed Bed(CloudTestBed bed)
    {
        beds.Add(bed);
        return bed;
    }

    [Fact]
    public void The_very_first_start_opens_the_sign_in_scene_once()
    {
        var bed = Bed(CloudTestBed.Embedded()).Start();
        Assert.Equal(new[] { NetworkManager.LOGIN_SCENE }, bed.Scenes.Loaded);
        Assert.Equal(1, bed.Settings.GetInt(NetworkManager.FIRST_OPENING_KEY));

        // The first manager has to go before another can wake. The new one gets the same settings
        // object, in which the first-opening key is already 1, and this is what keeps it from
        // loading the scene again.
        bed.Network.OnDestroy();
        var again = new NetworkManager(bed.Scheduler, bed.Settings, bed.Server.Backend, bed.Options, bed.Devices, bed.Scenes);
        Assert.True(again.Awake());
        again.Start();
        // Still the single load made by the first manager; the restart added none.
        Assert.Single(bed.Scenes.Loaded);
        again.OnDestroy();
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var bed = Bed(CloudTestBed.Embedded()).Start();
        var second = new NetworkManager(bed.Scheduler, bed.Settings, bed.Server.Backend, bed.Options);
        // Awake reports false when another manager already holds NetworkManager.instance, and the
        // newcomer marks itself destroyed. The caller must then not go on to Start, and the
        // existing instance stays in place.
        Assert.False(second.Awake());
        Assert.True(second.IsDestroyed);
        Assert.Same(bed.Network, NetworkManager.instance);
    }

    [Fact]
    public void A_supported_version_delivers_the_help_video_and_no_prompt()
    {
        var bed = Bed(CloudTestBed.Embedded());
        int prompts = 0;
        // Set before Start so that a prompt raised during start-up would be counted too.
        bed.Network.needUpdateCallback = _ => prompts++;
        bed.Start();
        // The version verdict and the game information are separate answers that may arrive in
        // either order, so both are awaited before the absence of a prompt is checked.
        bed.RunUntil(() => bed.Network.pluginVersionValidityChecked && bed.Network.gameInfo != null, "the version check");

        Assert.True(bed.Network.pluginVersionValid);
        Assert.Equal(bed.EmbeddedServer.Options.HelpVideoUrl, bed.Network.GetHelpVideoUrl());
        Assert.Equal(0, prompts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unsupported_version_prompts_once_with_the_store_link(bool android)
    {
        // The version is written with dashes because it serves as a database key: the entry seeded
        // at "pluginVersion/1-0-0" is what the manager looks up. Its value false marks the version
        // as unsupported, unlike a missing entry, which gives no verdict.
        var bed = Bed(CloudTestBed.Embedded(o => o with { PluginVersion = "1-0-0", IsAndroid = android }));
        bed.Server.Seed("pluginVersion/1-0-0", "false");
        // Both store links are seeded so that only IsAndroid decides between them. The Android
        // value is a package id that ends up behind "id=", the iOS value a number that ends up
        // behind "/id".
        bed.Server.Seed("games/" + Game, new GameInfo { gameName = "Spring Hare", androidLink = "com.movralabs.springhare", iosLink = "1234567" }.ToJson());
        var prompts = new List<string>();
        bed.Network.needUpdateCallback = prompts.Add;
        bed.Start();
        bed.RunUntil(() => bed.Network.pluginVersionValidityChecked && bed.Network.gameInfo != null, "the version check");
        bed.Frames(10);
        bed.Sync(); // "once": every answer asked for so far is in before the prompts are counted

        Assert.False(bed.Network.pluginVersionValid);
        // The help video is withheld from an unsupported version, so callers must cope with null.
        Assert.Null(bed.Network.GetHelpVideoUrl());
        Assert.Equal(new[] { android ? "https://play.google.com/store/apps/details?id=com.movralabs.springhare" : "https://apps.apple.com/app/id1234567" },
            prompts);
    }

    [Fact]
    public void A_version_without_an_entry_gets_no_answer_and_no_prompt()
    {
        // Nothing is stored for this version, so the check stays undecided:
        // pluginVersionValidityChecked remains false, and neither a prompt nor a help video
        // follows. Code that waits for the flag would wait without end in this state.
        var bed = Bed(CloudTestBed.Embedded(o => o with { PluginVersion = "0-0-1" }));
        bed.Server.Seed("games/" + Game, new GameInfo { gameName = "Spring Hare", iosLink = "1234567" }.ToJson());
        int prompts = 0;
        bed.Network.needUpdateCallback = _ => prompts++;
        bed.Start();
        bed.RunUntil(() => bed.Network.gameInfo != null, "the game information");
        // The arrival of the game information says nothing about the version lookup, so the
        // outstanding answers are let in before the flag is expected to be false.
        bed.Sync();

        Assert.False(bed.Network.pluginVersionValidityChecked);
        Assert.Null(bed.Network.GetHelpVideoUrl());
        Assert.Equal(0, prompts);
    }

    [Fact]
    public void Game_links_fall_back_when_the_game_information_lacks_them()
    {
        var bed = Bed(CloudTestBed.Embedded());
        // Only the name and the video are given. The how-to link then comes from the options'
        // UserManualLink, and the location setting counts as on when the game information does not
        // mention it.
        bed.Server.Seed("games/" + Game, new GameInfo { gameName = "Spring Hare", videoUrl = "https://videos.test/game" }.ToJson());
        bed.Start();
        bed.RunUntil(() => bed.Network.gameInfo != null, "the game information");
        Assert.Equal("https://videos.test/game", bed.Network.GetGameVideoUrl());
        Assert.Equal(bed.Options.UserManualLink, bed.Network.GetGameHowToLink());
        Assert.True(bed.Network.IsLocationOn());
    }

    [Fact]
    public void A_client_signing_in_gets_the_prescriptions_oldest_first_and_the_preferences()
    {
        var bed = Bed(CloudTestBed.Embedded()).Start();
        var clinic = new ClinicScenario(bed);
        // Stamp 1000 makes this one the oldest, though it is seeded after the scenario's own
        // prescription. Its expiration of 0 does not keep it out of the loaded list, so loading
        // does not filter on expiry.
        bed.Server.Seed("prescriptions/" + clinic.ClientId + "/-Older", new Prescription { client = clinic.ClientId, timeStamp = 1000, expiration = 0 }.ToJson());
        log.Log.Clear();

        bed.SignInAndLoad("amy", "");

        Assert.Equal(new[] { "-Older", clinic.PrescriptionId }, bed.Network.prescriptions!.Select(p => p.id));
        // For a client the user is also the player, so both names are the first name and the
        // player id is the user's own. A clinician who picks the same client sees the full name
        // "Amy Stone" instead.
        Assert.Equal(("Amy", "Amy", clinic.ClientId), (bed.Network.userName, bed.Network.playerName, bed.Network.playerId));
        Assert.False(bed.Network.clinician);
        Assert.Contains("### LoadPrescriptions " + clinic.ClientId, log.Log.Messages);
        Assert.Contains("### LoadPlayerPrefs " + clinic.ClientId, log.Log.Messages);
    }

    [Fact]
    public void A_sign_in_restored_at_start_loads_the_user_as_a_new_one_does()
    {
        // Both beds use this folder as their data folder, which is how the sign-in outlives the
        // first one. The random part keeps runs from finding each other's state.
        string folder = Path.Combine(Path.GetTempPath(), "movra-cloud-" + Guid.NewGuid().ToString("N"));
        try
        {
            string clientId;
            // The block disposes the first bed, and with it its manager, before the second is
            // built. Without that end the second manager could not wake.
            using (var first = CloudTestBed.Embedded(dataFolder: folder).Start())
            {
                clientId = new ClinicScenario(first).ClientId;
                first.SignInAndLoad("amy", "");
            }

            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder it works in.
            using var second = CloudTestBed.Embedded(dataFolder: folder);
            int signIns = 0;
            second.Network.signInCallback = () => signIns++;
            second.Start();
            // No sign-in is requested on this bed, so prescriptions can only turn up through the
            // restored user. The callback must have fired once, just as after a fresh sign-in.
            second.RunUntil(() => second.Network.prescriptions != null, "the restored client's prescriptions");

            Assert.Equal(1, signIns);
            Assert.Equal(clientId, second.Network.playerId);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Selecting_clients_and_prescriptions()
    {
        var bed = Bed(CloudTestBed.Embedded()).Start();
        var clinic = new ClinicScenario(bed);
        clinic.ClinicianPlaysFor(bed);
        Assert.Equal("Amy Stone", bed.Network.playerName);
        // Taken after the scenario has chosen its client and prescription, so that resets made on
        // the way there do not count.
        int resets = bed.Devices.PositionResets;
        log.Log.Clear();

        bool again = false;
        // This client is already selected, so the callback runs inside the call; the next line
        // checks it without running a frame. Calling code must therefore be ready for an answer
        // before SelectClient returns.
        bed.Network.SelectClient(clinic.ClientId, ok => again = ok);
        Assert.True(again); // at once, without reloading
        Assert.DoesNotContain(log.Log.Messages, m => m.StartsWith("### LoadPrescriptions"));
        Assert.NotNull(bed.Network.prescriptions);

        // An id that is not in the list clears the selection instead of keeping the former one,
        // and still resets the device positions. The one extra reset covers both calls, so
        // selecting the same client again caused none.
        bed.Network.SelectPrescription("-Unknown");
        Assert.Null(bed.Network.mPrescription);
        Assert.Null(bed.Network.mPrescriptionId);
        Assert.Equal(resets + 1, bed.Devices.PositionResets);
        Assert.Equal(new[] { "### SelectClient " + clinic.ClientId, "### SelectPrescription -Unknown" }, log.Log.Messages.Where(m => m.StartsWith("### ")));

        bed.Network.DeselectClient();
        Assert.Null(bed.Network.playerId);
        Assert.Null(bed.Network.prescriptions);
    }

    [Fact]
    public void Only_the_last_of_two_quick_client_selections_takes_effect()
    {
        var bed = Bed(CloudTestBed.Embedded()).Start();
        var clinic = new ClinicScenario(bed);
        // Ben has no prescriptions while the scenario's client has one, so an empty list at the
        // end shows whose data was kept.
        string other = bed.Server.AddClient("ben" + CloudTestBed.Domain, CloudTestBed.SharedPassword, clinic.ClinicianId, "Ben", "Hill");
        bed.SignInAndLoad(ClinicScenario.ClinicianEmail, ClinicScenario.ClinicianPassword);

        int answers = 0;
        // Both calls are made before any frame runs, so the first is still waiting when the second
        // replaces it. The first callback is dropped, not answered with false, so a caller cannot
        // count on each selection being answered.
        bed.Network.SelectClient(clinic.ClientId, _ => answers++);
        bed.Network.SelectClient(other, _ => answers++);
        bed.RunUntil(() => bed.Network.prescriptions != null, "the selected client's prescriptions");
        // Gives a late answer for the first client the chance to arrive and spoil the result.
        bed.Sync();

        Assert.Equal(1, answers);
        Assert.Equal(other, bed.Network.playerId);
        Assert.Equal("Ben Hill", bed.Network.playerName);
        Assert.Empty(bed.Network.prescriptions!);
    }

    [Fact]
    public void A_new_prescription_is_selected_at_once_and_stored_under_the_player()
    {
        var bed = Bed(CloudTestBed.Embedded()).Start();
        var clinic = new ClinicScenario(bed);
        clinic.ClinicianPlaysFor(bed);
        var goal = new Prescription { personalGoal = "Reach up", dailyGoal = 15, repsGoal = 0, joint = "Shoulder", side = "Left" };

        bed.Network.AddNewPrescription(goal);

        // The caller's own object becomes the selected one, before any frame has run. Later
        // changes to it are changes to the current prescription.
        Assert.Same(goal, bed.Network.mPrescription);
        string id = bed.Network.mPrescriptionId!;
        // The new entry goes to the end of the list, which fits the oldest-first order because its
        // stamp is the current time.
        Assert.Equal((id, goal), bed.Network.prescriptions![^1]);
        Assert.Equal((clinic.ClientId, clinic.ClinicianId), (goal.client, goal.clinician));
        // AddNewPrescription fills in client, clinician and both times on the object it is given.
        // The times come from the bed's clock as local time, and the expiration lies 100 calendar
        // years after the stamp.
        Assert.Equal(NetworkManager.UnixTime(RecordTime.LocalNow(bed.Time)), goal.timeStamp);
        Assert.Equal(NetworkManager.UnixTime(RecordTime.LocalNow(bed.Time).AddYears(100)), goal.expiration);
        bed.RunUntil(() => bed.Server.ReadJson("prescriptions/" + clinic.ClientId + "/" + id) != null, "the stored prescription");
        // The stored text is parsed and written out again before the comparison, so spacing and
        // key order in the database do not matter.
        Assert.Equal(goal.ToJson(), Prescription.FromJson(bed.Server.ReadJson("prescriptions/" + clinic.ClientId + "/" + id)!).ToJson());
    }

    [Fact]
    public void Deleting_removes_only_the_selected_prescription()
    {
        var bed = Bed(CloudTestBed.Embedded()).Start();
        var clinic = new ClinicScenario(bed);
        // Seeded before the clinician picks the client, so that it is part of the loaded list and
        // can be seen to survive there as well as on the server.
        bed.Server.Seed("prescriptions/" + clinic.ClientId + "/-Keep", new Prescription { client = clinic.ClientId, timeStamp = 5 }.ToJson());
        clinic.ClinicianPlaysFor(bed);

        bed.Network.DeleteCurrentPrsc();
        bed.RunUntil(() => bed.Server.ReadJson(clinic.PrescriptionPath) == null, "the removal");

        Assert.Equal(new[] { "-Keep" }, bed.Network.prescriptions!.Select(p => p.id));
        Assert.Null(bed.Network.mPrescription);
        // After a deletion the id is an empty string, whereas selecting an unknown id leaves null.
        // A check for "nothing selected" has to accept both.
        Assert.Equal("", bed.Network.mPrescriptionId);

        bed.Network.DeleteCurrentPrsc(); // nothing selected: must not take the player's other prescriptions with it
        // A removal sent by mistake would need time to reach the server; only after this does
        // finding "-Keep" prove anything.
        bed.Sync();
        Assert.NotNull(bed.Server.ReadJson("prescriptions/" + clinic.ClientId + "/-Keep"));
    }

    [Fact]
    public void The_push_token_is_stored_per_device_and_game_and_clinician_messages_reach_the_callback()
    {
        var bed = Bed(CloudTestBed.Embedded()).Start();
        var clinic = new ClinicScenario(bed);
        var messages = new List<string>();
        bed.Network.clinicianMessageCallback = messages.Add;
        log.Log.Clear();
        bed.SignInAndLoad("amy", "");

        // The path holds user, device and game, so one user's devices, and several games on one
        // device, do not overwrite each other's tokens.
        string tokenPath = "users/" + clinic.ClientId + "/fcmTokens/device-1/" + Game;
        // The token and its time are two writes: wait for the later one, not only the first.
        bed.RunUntil(() => bed.Server.ReadJson(tokenPath + "/token") != null && bed.Server.ReadJson(tokenPath + "/time") != null,
            "the stored token and its time");
        // ReadJson returns raw JSON: the token is text and carries quotes, while the time below is
        // a plain number and does not.
        Assert.Equal("\"" + bed.Cloud.fcmToken + "\"", bed.Server.ReadJson(tokenPath + "/token"));
        Assert.Equal(NetworkManager.UnixTime(RecordTime.LocalNow(bed.Time)).ToString(), bed.Server.ReadJson(tokenPath + "/time"));
        Assert.Contains(log.Log.Messages, m => m.StartsWith("<-- ") && m.EndsWith(" deviceId: device-1"));
        // The device id is meant to appear in the log, the token must not. The log was cleared
        // before the sign-in, so the whole token registration is covered.
        Assert.DoesNotContain(log.Log.Messages, m => m.Contains(bed.Cloud.fcmToken));

        bed.EmbeddedServer.Embedded.SendDataMessage(clinic.ClientId, new Dictionary<string, string> { ["type"] = "other", ["message"] = "ignored" });
        // The type is matched as exact text, in this spelling; correcting it on one side only
        // would stop messages from reaching the callback. The message of another type is sent
        // first, and the exact list at the end shows that it was dropped.
        bed.EmbeddedServer.Embedded.SendDataMessage(clinic.ClientId, new Dictionary<string, string> { ["type"] = "clinitian-message", ["message"] = "Well done!" });
        bed.RunUntil(() => messages.Count > 0, "the clinician's message");
        bed.Sync();
        Assert.Equal(new[] { "Well done!" }, messages);
    }

    /// <summary>
    /// In the first case the line break after the address is trimmed, both in the property and in
    /// the log line. In the second a 503 leaves IPAddress null, and its body is not taken for an
    /// address.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "203.0.113.7\n", "203.0.113.7", "IPAddress: 203.0.113.7")]
    [InlineData(HttpStatusCode.ServiceUnavailable, "busy", null, "IP retrive Failed!")]
    public void The_ip_routine_keeps_the_address_the_echo_service_returns(HttpStatusCode status, string body, string? address, string line)
    {
        var handler = new StubHandler(status, body);
        var bed = Bed(CloudTestBed.Embedded(o => o with { IpEchoUrl = "https://echo.test/ip" }, http: handler));
        log.Log.Clear();
        bed.Start();
        bed.RunUntil(() => log.Log.Messages.Contains(line), line);
        Assert.Equal(address, bed.Network.IPAddress);
        // One request also in the failing case: no retry has gone out by the time the failure is
        // logged.
        Assert.Equal(1, handler.Requests);
    }

    [Fact]
    public void Without_an_echo_service_no_ip_request_is_made()
    {
        // This handler would answer any request, so a count of zero comes from the default options
        // naming no echo address and not from a failed call.
        var handler = new StubHandler(HttpStatusCode.OK, "1.2.3.4");
        var bed = Bed(CloudTestBed.Embedded(http: handler)).Start();
        bed.Frames(30);
        Assert.Equal(0, handler.Requests);
        Assert.Null(bed.Network.IPAddress);
    }

    private sealed class StubHandler(HttpStatusCode status, string body) : HttpMessageHandler
    {
        /// <summary>
        /// A field because Interlocked.Increment needs a reference to it; requests may be sent from
        /// a thread other than the test's.
        /// </summary>
        public int Requests;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Requests);
            // Builds a new response for each request, since the receiver may dispose the one it
            // got.
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
        }
    }
}
