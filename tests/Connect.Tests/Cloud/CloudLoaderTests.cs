/*
 * Checks how the cloud loaders turn stored records into callback answers and what they log for
 * each read. The constructor seeds one game record into a fresh embedded bed, starts it and then
 * empties the log capture. Tests note reqIndex just before calling a loader, because that value is
 * the number the next read carries in its log lines. Answers arrive only while the bed is stepped,
 * so tests wait with Answer or RunUntil before they assert.
 */
using Movra.Connect.Tests.Cloud.Records;
using Movra.Connect.Tests.Cloud.Support;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud;

/// <summary>
/// xUnit runs the tests of one collection one after another. The shared log capture needs this,
/// since lines from a test running in parallel would mix into the messages asserted here.
/// </summary>
[Collection(LogCapture.Name)]
public sealed class CloudLoaderTests : IDisposable
{
    private const string Game = "com-movralabs-springhare";
    private readonly LogCapture log;
    private readonly CloudTestBed bed;

    public CloudLoaderTests(LogCapture log)
    {
        this.log = log;
        bed = CloudTestBed.Embedded();
        bed.Server.Seed("games/" + Game, new GameInfo { gameName = "Spring Hare", iosLink = "123", androidLink = "com.movralabs.springhare" }.ToJson());
        bed.Start();
        // Starting the bed may log lines of its own; clearing afterwards leaves the messages of
        // the test.
        log.Log.Clear();
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Steps the bed until the loader has called back. Null stands for "no answer yet", so this
    /// suits only loaders that answer with an object: an empty list ends the wait, a null answer
    /// would not.
    /// </summary>
    private T Answer<T>(Action<Action<T>> load) where T : class
    {
        T? result = null;
        load(r => result = r);
        bed.RunUntil(() => result != null, "the loader's answer");
        return result!;
    }

    /// <summary>
    /// Padding applies to the integer part and the decimals are rounded: 3.14159 gives 003.14.
    /// Three digits are a minimum, so 1234.567 keeps all four and gives 1234.57.
    /// </summary>
    [Theory]
    [InlineData(0.0, "000.00")]
    [InlineData(3.14159, "003.14")]
    [InlineData(42.5, "042.50")]
    [InlineData(1234.567, "1234.57")]
    public void Time_stamps_have_three_integer_digits_and_two_decimals(double seconds, string text) =>
        Assert.Equal(text, CloudConnect.FormatTime(seconds));

    /// <summary>
    /// One read takes one number, and its three log lines share it: "--&gt;" when sent, "&lt;--"
    /// when answered, "&gt;&gt;&gt;" when parsed, the last ending with the game's name. The array
    /// comparison fixes their order as well as their text.
    /// </summary>
    [Fact]
    public void A_read_is_numbered_and_logged_when_sent_answered_and_parsed()
    {
        int first = bed.Cloud.reqIndex;
        var info = Answer<GameInfo>(cb => bed.Cloud.LoadGameInfo(Game, cb));

        Assert.Equal("Spring Hare", info.gameName);
        Assert.Equal(first + 1, bed.Cloud.reqIndex);
        Assert.Equal(new[]
        {
            $"--> ({first}) games/{Game}",
            $"<-- ({first}) games/{Game}",
            $">>> ({first}) games/{Game} Spring Hare",
        }, log.Log.Messages.Where(m => m.Contains("games/")).ToArray());
    }

    /// <summary>
    /// Uses a second bed on the in-memory store, whose Unreachable switch makes the read fail.
    /// </summary>
    [Fact]
    public void A_failed_read_is_logged_and_leaves_the_callback_uncalled()
    {
        bed.Network.OnDestroy(); // one network manager at a time
        using var offline = new CloudTestBed().Start();
        offline.Memory.Unreachable = true;
        log.Log.Clear();
        bool called = false;
        int r = offline.Cloud.reqIndex;
        offline.Cloud.LoadGameInfo(Game, _ => called = true);
        // A callback that must not come cannot be waited for, so a fixed 20 frames are run; the
        // failure line has to be logged within them.
        offline.Frames(20);
        Assert.False(called);
        Assert.Contains($"<-- ({r}) games/{Game} [failed]", log.Log.Messages);
    }

    /// <summary>
    /// Nobody is signed in here, so reading a user record is refused and ends in the same
    /// "[failed]" line as an unreachable store. Waiting for that line first gives the check on the
    /// callback its meaning: before it, the answer might merely be late.
    /// </summary>
    [Fact]
    public void A_read_refused_by_the_access_rules_is_a_failed_read()
    {
        bool called = false;
        int r = bed.Cloud.reqIndex;
        bed.Cloud.LoadUser("someone-else", _ => called = true);
        bed.RunUntil(() => log.Log.Messages.Contains($"<-- ({r}) users/someone-else [failed]"), "the refusal");
        Assert.False(called);
    }

    /// <summary>
    /// The read itself succeeds here and only the parsing fails, hence a "[!]" line instead of
    /// "[failed]". The match is on the start of the line because the text of the error follows it.
    /// </summary>
    [Fact]
    public void An_absent_record_is_a_parse_error_without_answer()
    {
        bool called = false;
        int r = bed.Cloud.reqIndex;
        bed.Cloud.LoadGameInfo("no-such-game", _ => called = true);
        bed.RunUntil(() => log.Log.Messages.Any(m => m.StartsWith($"[!] ({r}) games/no-such-game - Error on parsing received data! - ")),
            "the parse error");
        Assert.False(called);
    }

    /// <summary>
    /// Only stored text counts as an answer; false and the number 3 both come back as null.
    /// </summary>
    [Theory]
    [InlineData("\"https://videos.movra.test/help\"", "https://videos.movra.test/help")]
    [InlineData("false", null)]
    [InlineData("3", null)]
    public void The_version_check_answers_the_stored_text_or_none(string stored, string? expected)
    {
        bed.Server.Seed("pluginVersion/9-9-9", stored);
        // Null is a valid answer here, so a separate flag marks the arrival and Answer cannot be
        // used. The start value "unset" keeps a null that was answered apart from one that was
        // never assigned.
        bool answered = false;
        string? answer = "unset";
        bed.Cloud.LoadVersionValidity("9-9-9", v => { answered = true; answer = v; });
        bed.RunUntil(() => answered, "the version answer");
        Assert.Equal(expected, answer);
    }

    /// <summary>
    /// Two of the five records survive. No expiration (a-none) and a past one (b-past) drop a
    /// record, while 0 (c-zero) means it never expires. The e-bad record has a valid date but text
    /// where daily seconds belong, so it is dropped as a parse error.
    /// </summary>
    [Fact]
    public void Prescriptions_without_expiration_or_expired_are_skipped_and_counters_of_this_game_loaded()
    {
        long past = NetworkManager.UnixTime(new DateTime(2020, 1, 1));
        long future = NetworkManager.UnixTime(new DateTime(2090, 1, 1));
        string clinician = bed.Server.AddClinician("dr.who@clinic.org", "tardis-42", "John", "Smith");
        string c1 = bed.Server.AddClient("c1" + CloudTestBed.Domain, CloudTestBed.SharedPassword, clinician, "Cy", "One");
        bed.SignInAndLoad("dr.who@clinic.org", "tardis-42");
        bed.Server.Seed("prescriptions/" + c1, $$"""
            {
              "a-none": { "client": "c1", "personalGoal": "no expiration" },
              "b-past": { "client": "c1", "personalGoal": "expired", "expiration": {{past}} },
              "c-zero": { "client": "c1", "personalGoal": "never expires", "expiration": 0 },
              "d-full": { "client": "c1", "personalGoal": "counted", "expiration": {{future}},
                          "dailyActivity": { "1_12_2026": 120, "2_12_2026": 30 },
                          "dailyReps": { "1_12_2026": 14 },
                          "dailySessions": { "1_12_2026": 2 },
                          "highScores": { "{{Game}}": { "easy": { "score": 55, "timeStamp": 1 } },
                                          "com-movralabs-hoopshot": { "hard": { "score": 999, "timeStamp": 2 } } } },
              "e-bad":  { "client": "c1", "expiration": {{future}}, "dailyActivity": { "1_12_2026": "lots" } }
            }
            """);
        // Signing in loads data too and uses up request numbers, so the index is taken only now.
        int r = bed.Cloud.reqIndex;

        var list = Answer<List<(string id, Prescription prescription)>>(cb => bed.Cloud.LoadPrescriptions(c1, Game, cb));

        Assert.Equal(new[] { "c-zero", "d-full" }, list.Select(p => p.id));
        var full = list[1].prescription;
        Assert.Equal(new Dictionary<string, int> { ["1_12_2026"] = 120, ["2_12_2026"] = 30 }, full.dailyActivity);
        Assert.Equal(14, full.dailyReps["1_12_2026"]);
        Assert.Equal(2, full.dailySessions["1_12_2026"]);
        // Only the scores of the game passed to the loader are kept: the 55 stays, the 999 of the
        // other game is left out.
        Assert.Equal(55, Assert.Single(full.highScores).Value.score);
        // The summary counts kept over stored records, 2 of 5. Only e-bad logs a parse error; the
        // two dropped for their expiration do not.
        Assert.Contains($">>> ({r}) prescriptions/{c1} 2/5", log.Log.Messages);
        Assert.Single(log.Log.Messages, m => m.StartsWith($"[!] ({r}) prescriptions/{c1} - Error on parsing received data! - "));
    }

    /// <summary>
    /// The clinician's own id serves as a player who has no prescriptions. The loader must still
    /// call back with a list, since a null answer would leave Answer waiting.
    /// </summary>
    [Fact]
    public void A_player_without_prescriptions_gets_an_empty_list()
    {
        bed.Server.AddClinician("dr.who@clinic.org", "tardis-42", "John", "Smith");
        bed.SignInAndLoad("dr.who@clinic.org", "tardis-42");
        var list = Answer<List<(string id, Prescription prescription)>>(cb => bed.Cloud.LoadPrescriptions(bed.Network.userId!, Game, cb));
        Assert.Empty(list);
    }

    /// <summary>
    /// A client entry holds either the name or true, which means the name must be fetched from the
    /// client's record. Of the five entries k1 is used as it stands, the two marked true are looked
    /// up, and false and 7 are left out.
    /// </summary>
    [Fact]
    public void Clients_marked_true_are_looked_up_once_each_and_their_names_written_back()
    {
        string clinician = bed.Server.AddClinician("dr.who@clinic.org", "tardis-42", "John", "Smith");
        bed.SignInAndLoad("dr.who@clinic.org", "tardis-42");
        string k2 = bed.Server.AddClient("adam" + CloudTestBed.Domain, CloudTestBed.SharedPassword, clinician, "adam", "Bell");
        string k3 = bed.Server.AddClient("mia" + CloudTestBed.Domain, CloudTestBed.SharedPassword, clinician, "Mia", "Cole");
        bed.Server.Seed("clinicians/" + clinician + "/clients",
            $$"""{ "k1": "Zoe Quinn", "{{k2}}": true, "{{k3}}": true, "k4": false, "k5": 7 }""");
        bed.Server.Seed("clients/" + k2, new Client { firstName = "adam", lastName = "Bell" }.ToJson());
        bed.Server.Seed("clients/" + k3, new Client { firstName = "Mia", lastName = "Cole" }.ToJson());

        int calls = 0;
        List<(string id, string name)>? list = null;
        bed.Cloud.LoadClients(l => { calls++; list = l; });
        bed.RunUntil(() => list != null, "the client list");
        // Leaves time for a surplus callback, which the count would then show.
        bed.Sync();

        Assert.Equal(1, calls);
        // Both sides are sorted by id, so the test does not depend on the order in which the names
        // arrive.
        Assert.Equal(new[] { ("k1", "Zoe Quinn"), (k2, "adam Bell"), (k3, "Mia Cole") }.OrderBy(c => c.Item1, StringComparer.Ordinal),
            list!.OrderBy(c => c.id, StringComparer.Ordinal));
        // The names replace the true marks in the store, so a later load finds them there. These
        // writes may land after the list is answered and need a wait of their own; the quotes
        // belong to the raw JSON.
        bed.RunUntil(() => bed.Server.ReadJson("clinicians/" + clinician + "/clients/" + k2) == "\"adam Bell\"" &&
                           bed.Server.ReadJson("clinicians/" + clinician + "/clients/" + k3) == "\"Mia Cole\"", "the names written back");

        bed.Network.LoadClients();
        bed.RunUntil(() => bed.Network.clientNames is { Count: 3 }, "the sorted client list");
        // The network manager sorts by name without regard to case: an ordinal sort would put
        // "adam Bell" last, after "Zoe Quinn".
        Assert.Equal(new[] { "adam Bell", "Mia Cole", "Zoe Quinn" }, bed.Network.clientNames!.Select(c => c.name));
    }

    /// <summary>
    /// SignInAndLoad returns once the client list is there, so no further wait is needed; having no
    /// clients gives an empty list, not null.
    /// </summary>
    [Fact]
    public void A_clinician_without_clients_gets_an_empty_list()
    {
        bed.Server.AddClinician("new@clinic.org", "password1", "Nia", "Long");
        bed.SignInAndLoad("new@clinic.org", "password1");
        Assert.Empty(bed.Network.clientNames!);
    }

    /// <summary>
    /// Keys made of digits are ordered as numbers: 2 comes before 10, where a text sort would put
    /// "10" first. Entry 3 is text instead of an object, so it is skipped and the summary reads
    /// 2/3.
    /// </summary>
    [Fact]
    public void Catalogue_entries_that_cannot_be_read_are_skipped_and_the_rest_kept_in_key_order()
    {
        bed.Server.Seed("exercises", """
            { "2": { "id": "2", "movement": "Flexion", "joint": "Elbow", "side": "Right" },
              "10": { "id": "10", "movement": "Extension", "joint": "Knee", "side": "Left" },
              "3": "not an exercise" }
            """);
        int r = bed.Cloud.reqIndex;
        var list = Answer<List<(string id, Exercise exercise)>>(bed.Cloud.LoadExercises);
        Assert.Equal(new[] { "2", "10" }, list.Select(e => e.id));
        Assert.Contains($">>> ({r}) exercises/ 2/3", log.Log.Messages);
    }
}
