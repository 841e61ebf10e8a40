/*
 * Covers the per-player preferences: reading the older combined format, and the static PlayerPrefs
 * map that is loaded at sign-in and written through to the database for the current game.
 * OldPlayerPrefsFormat is tested on plain text. The other tests start a CloudTestBed, add a
 * ClinicScenario and sign its client in, then compare the map with what the server stores. Loading
 * takes up to two steps, this game's entry and then the older format, so tests let those answers
 * in before they change values.
 */
using Movra.Connect.Tests.Cloud.Records;
using Movra.Connect.Tests.Cloud.Support;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud;

public sealed class OldPlayerPrefsFormatTests
{
    private const string Game = "com-movralabs-springhare";

    /// <summary>
    /// The position of the game in "gn" selects its block in "gd", here the second. "extra" has no
    /// partner among the two "sv" values and is dropped; "lang" keeps "en" because the "sk" list is
    /// read before "ik", which offers 7. The whole is a JSON string with JSON inside, so it has to
    /// be unwrapped first.
    /// </summary>
    [Fact]
    public void Only_this_games_pairs_are_taken_each_list_cut_to_its_shorter_half_and_first_values_kept()
    {
        string stored = "\"{\\\"gn\\\":[\\\"com-movralabs-hoopshot\\\",\\\"" + Game + "\\\"]," +
                        "\\\"gd\\\":[{\\\"sk\\\":[\\\"other\\\"],\\\"sv\\\":[\\\"x\\\"]}," +
                        "{\\\"sk\\\":[\\\"lang\\\",\\\"name\\\",\\\"extra\\\"],\\\"sv\\\":[\\\"en\\\",\\\"Amy\\\"]," +
                        "\\\"ik\\\":[\\\"coins\\\",\\\"lang\\\"],\\\"iv\\\":[42,7]," +
                        "\\\"fk\\\":[\\\"volume\\\",\\\"tiny\\\"],\\\"fv\\\":[0.75,0.0000125]}]}\"";

        var map = OldPlayerPrefsFormat.Read(stored, Game);

        Assert.Equal(new Dictionary<string, string>
        {
            ["lang"] = "en",
            ["name"] = "Amy",
            ["coins"] = "42",
            ["volume"] = "0.75",
            ["tiny"] = "1.25E-05",
        }, map);
    }

    /// <summary>
    /// Three ways to have nothing: the game is not named, it is named but has no data block at its
    /// position, or both lists are missing. The text is given without the outer string here, so
    /// Read accepts both forms.
    /// </summary>
    [Theory]
    [InlineData("""{"gn":["other"],"gd":[{"sk":["a"],"sv":["b"]}]}""")]
    [InlineData("""{"gn":["com-movralabs-springhare"],"gd":[]}""")]
    [InlineData("""{}""")]
    public void A_store_without_this_game_gives_no_pairs(string stored) => Assert.Empty(OldPlayerPrefsFormat.Read(stored, Game));

    /// <summary>
    /// This is well-formed JSON of the wrong shape, a number where a list belongs. It throws
    /// instead of giving an empty map, so a caller can tell damaged data from absent data.
    /// </summary>
    [Fact]
    public void Text_that_is_not_the_format_is_refused() =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => OldPlayerPrefsFormat.Read("{\"gn\": 5}", Game));
}

[Collection(LogCapture.Name)]
public sealed class PlayerPrefsTests : IDisposable
{
    private const string Game = "com-movralabs-springhare";
    private readonly LogCapture log;
    private readonly CloudTestBed bed;
    private readonly ClinicScenario clinic;

    public PlayerPrefsTests(LogCapture log)
    {
        this.log = log;
        bed = CloudTestBed.Embedded().Start();
        // The scenario puts its accounts on the bed's server, so the bed has to exist first.
        clinic = new ClinicScenario(bed);
    }

    public void Dispose() => bed.Dispose();

    private string PrefPath(string key) => "users/" + clinic.ClientId + "/playerPrefs/" + Game + "/" + key;

    [Fact]
    public void Stored_preferences_of_this_game_load_when_the_player_signs_in()
    {
        bed.Server.Seed("users/" + clinic.ClientId + "/playerPrefs/" + Game, """{ "coins": "12", "lang": "de" }""");
        log.Log.Clear();

        bed.SignInAndLoad("amy", "");
        // SignInAndLoad can return before the preferences are in, so they need a wait of their
        // own.
        bed.RunUntil(() => PlayerPrefs.playerPrefs.Count == 2, "the preferences");

        Assert.Equal(12, PlayerPrefs.GetInt("coins", 0));
        Assert.Equal("de", PlayerPrefs.GetString("lang", "en"));
        Assert.Contains(">>> PlayerPrefs Received 2", log.Log.Messages);
    }

    [Fact]
    public void A_player_with_preferences_of_another_game_only_is_migrated_from_the_older_format_for_this_game()
    {
        // The player's preference node exists but has no entry for this game. The search must look
        // at the game's own entry, or this player would never be migrated.
        bed.Server.Seed("users/" + clinic.ClientId + "/playerPrefs/com-movralabs-hoopshot", """{ "coins": "99" }""");
        string old = """{"gn":["com-movralabs-hoopshot","com-movralabs-springhare"],"gd":[{"ik":["coins"],"iv":[5]},{"sk":["lang"],"sv":["fr"],"ik":["coins"],"iv":[7]}]}""";
        // Serialize wraps the JSON text into a JSON string, the doubly encoded form in which the
        // older store holds it.
        bed.Server.Seed("interAppDatastore/" + clinic.ClientId + "/playerPrefsJson", System.Text.Json.JsonSerializer.Serialize(old));
        log.Log.Clear();

        bed.SignInAndLoad("amy", "");
        bed.RunUntil(() => PlayerPrefs.playerPrefs.Count == 2, "the migrated preferences");
        bed.RunUntil(() => bed.Server.ReadJson(PrefPath("coins")) != null && bed.Server.ReadJson(PrefPath("lang")) != null, "the migrated values stored");

        // 7 is this game's value in the old data; 5 there and 99 in the new store belong to the
        // other game.
        Assert.Equal(new Dictionary<string, string> { ["lang"] = "fr", ["coins"] = "7" }, PlayerPrefs.playerPrefs);
        Assert.Equal("\"7\"", bed.Server.ReadJson(PrefPath("coins")));
        Assert.Equal("{\"coins\":\"99\"}", bed.Server.ReadJson("users/" + clinic.ClientId + "/playerPrefs/com-movralabs-hoopshot"));
        Assert.Contains(">>> No PlayerPrefs Found - Checking old interApp ...", log.Log.Messages);
    }

    [Fact]
    public void A_player_without_any_preferences_keeps_an_empty_map()
    {
        bed.SignInAndLoad("amy", "");
        // Nothing changes in the map when both places are empty, so the logged answer to the
        // second lookup is the only sign that the search has ended.
        bed.RunUntil(() => log.Log.Messages.Any(m => m.EndsWith("interAppDatastore/" + clinic.ClientId + "/playerPrefsJson")
                                                   && m.StartsWith("<-- (")), "the look for the older format");
        Assert.Empty(PlayerPrefs.playerPrefs);
    }

    [Fact]
    public void Values_are_written_through_as_text_and_read_back_with_their_kind()
    {
        bed.SignInAndLoad("amy", "");
        bed.Sync(); // the preference load (and the look for the older format) has answered
        // The look for the older format is asked for only after the first load came back empty, so
        // one Sync would not cover its answer.
        bed.Sync();

        PlayerPrefs.SetInt("coins", 42);
        PlayerPrefs.SetFloat("volume", 0.1f);
        PlayerPrefs.SetString("name", "Amy");
        PlayerPrefs.SetString("broken", "many");
        // Waits for the value written last, so the three written before it are expected to be
        // there too.
        bed.RunUntil(() => bed.Server.ReadJson(PrefPath("broken")) != null, "the writes");

        Assert.Equal(("\"42\"", "\"0.1\"", "\"Amy\""), (bed.Server.ReadJson(PrefPath("coins")), bed.Server.ReadJson(PrefPath("volume")),
            bed.Server.ReadJson(PrefPath("name"))));
        Assert.Equal(42, PlayerPrefs.GetInt("coins", 0));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume", 1f));
        // "many" and "Amy" cannot be read as numbers, so the getters return the caller's default
        // and do not throw.
        Assert.Equal(-1, PlayerPrefs.GetInt("broken", -1));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("name", 2.5f));

        PlayerPrefs.DeleteKey("coins");
        bed.RunUntil(() => bed.Server.ReadJson(PrefPath("coins")) == null, "the removal");
        Assert.False(PlayerPrefs.HasKey("coins"));

        PlayerPrefs.DeleteAll();
        bed.RunUntil(() => bed.Server.ReadJson("users/" + clinic.ClientId + "/playerPrefs") == null, "the removal of all");
        Assert.Empty(PlayerPrefs.playerPrefs);
    }

    [Fact]
    public void A_value_still_in_the_local_store_moves_over_the_first_time_it_is_asked_for()
    {
        bed.SignInAndLoad("amy", "");
        bed.Sync();
        bed.Sync();
        // These go straight into the device's local store, not into the player's map. HasKey looks
        // at the map only and so says false until a getter has moved the value.
        bed.Settings.SetFloat("volume", 0.5f);
        bed.Settings.SetString("lang", "it");

        Assert.False(PlayerPrefs.HasKey("volume"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume", 1f));
        Assert.Equal("it", PlayerPrefs.GetString("lang", "en"));

        Assert.True(PlayerPrefs.HasKey("volume"));
        // The move removes the local copy, so the value cannot be taken over a second time, for
        // instance by another player on this device.
        Assert.False(bed.Settings.HasKey("volume"));
        Assert.False(bed.Settings.HasKey("lang"));
        bed.RunUntil(() => bed.Server.ReadJson(PrefPath("lang")) != null, "the moved value stored");
        Assert.Equal("\"0.5\"", bed.Server.ReadJson(PrefPath("volume")));
        Assert.Equal("en", PlayerPrefs.GetString("missing", "en"));
    }

    [Fact]
    public void Deleting_a_key_that_is_not_there_asks_the_database_for_nothing()
    {
        // The bed from the constructor already has a live manager, which would keep the one of the
        // memory bed from waking.
        bed.Network.OnDestroy(); // one network manager at a time
        using var memory = new CloudTestBed().Start();
        var memClinic = new ClinicScenario(memory);
        memory.SignInAndLoad("amy", "");
        memory.Frames(10);
        // Drops the writes made by the sign-in, so the list below holds those of the three calls
        // only.
        memory.Memory.Writes.Clear();

        PlayerPrefs.DeleteKey("absent");
        PlayerPrefs.SetString("present", "1");
        PlayerPrefs.DeleteKey("present");

        // "absent" is in neither list entry: DeleteKey checks the map before it sends a removal.
        // The comparison is exact, so an extra or reordered write fails it.
        Assert.Equal(new[]
        {
            "set users/" + memClinic.ClientId + "/playerPrefs/" + Game + "/present",
            "remove users/" + memClinic.ClientId + "/playerPrefs/" + Game + "/present",
        }, memory.Memory.Writes);
    }
}
