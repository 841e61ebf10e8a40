using System.Globalization;
using Microsoft.Extensions.Logging;
using System.Text;
using System.Text.Json;

namespace MovraConnect;

// The loaders: each makes one numbered read and turns the snapshot into records. A failed read leaves the
// loader's callback uncalled (the waiting screen keeps waiting); an answer that cannot be parsed is logged.
public sealed partial class CloudConnect
{
    /// <summary>The help video URL stored for a supported <paramref name="version"/>; none for a value of another kind.</summary>
    public void LoadVersionValidity(string version, Action<string?> callback)
    {
        string path = "pluginVersion/" + version;
        GetValue(path, (r, snapshot) =>
        {
            if (snapshot == null) return;
            string? text;
            try
            {
                if (!snapshot.Exists) throw new KeyNotFoundException("No value is stored for version " + version + ".");
                text = snapshot.Value as string;
                LogParsed(r, path, TextOf(snapshot));
            }
            catch (Exception e) when (e is KeyNotFoundException or JsonException or InvalidOperationException)
            {
                LogParseError(r, path, e);
                return;
            }
            callback(text);
        });
    }

    /// <summary>The game information stored under <paramref name="bundleName"/>.</summary>
    public void LoadGameInfo(string bundleName, Action<GameInfo> callback) =>
        LoadRecord("games/" + bundleName, GameInfo.FromJson, info => info.gameName, callback);

    /// <summary>The user record of <paramref name="id"/>.</summary>
    public void LoadUser(string id, Action<User> callback) =>
        LoadRecord("users/" + id, User.FromJson, u => u.firstName + " " + u.lastName + " " + u.userType, callback);

    private void LoadRecord<T>(string path, Func<string, T> parse, Func<T, string> summary, Action<T> callback)
    {
        GetValue(path, (r, snapshot) =>
        {
            if (snapshot == null) return;
            T record;
            try
            {
                record = parse(RawJsonOf(snapshot));
                LogParsed(r, path, summary(record));
            }
            catch (Exception e) when (IsParseFault(e))
            {
                LogParseError(r, path, e);
                return;
            }
            callback(record);
        });
    }

    /// <summary>The player's current prescriptions with their counters and this game's high scores, in key order.</summary>
    public void LoadPrescriptions(string playerId, string gameName, Action<List<(string id, Prescription prescription)>> callback)
    {
        string path = "prescriptions/" + playerId;
        GetValue(path, (r, snapshot) =>
        {
            if (snapshot == null) return;
            var list = ReadPrescriptions(snapshot, gameName, time ?? TimeProvider.System, e => LogParseError(r, path, e));
            LogParsed(r, path, list.Count + "/" + snapshot.ChildrenCount);
            callback(list);
        });
    }

    /// <summary>
    /// The current prescriptions in a player's prescriptions node, in key order, with their daily counters and
    /// the high scores of <paramref name="gameName"/>. A child without "expiration", or expired at
    /// <paramref name="clock"/>'s now, is left out; one that cannot be read is reported and left out.
    /// </summary>
    public static List<(string id, Prescription prescription)> ReadPrescriptions(DataSnapshot snapshot, string gameName, TimeProvider clock,
        Action<Exception> onError)
    {
        var list = new List<(string id, Prescription prescription)>();
        foreach (var child in snapshot.Children)
        {
            try
            {
                if (!child.HasChild("expiration")) continue;
                var prsc = Prescription.FromJson(RecordJsonOf(child));
                if (prsc.IsExpiredAt(clock)) continue;
                FillCounters(prsc.dailyActivity, child.Child("dailyActivity"));
                FillCounters(prsc.dailyReps, child.Child("dailyReps"));
                FillCounters(prsc.dailySessions, child.Child("dailySessions"));
                foreach (var score in child.Child("highScores/" + gameName).Children)
                    prsc.highScores[score.Key!] = Score.FromJson(RawJsonOf(score));
                list.Add((child.Key!, prsc));
            }
            catch (Exception e) when (IsParseFault(e))
            {
                onError(e);
            }
        }
        return list;
    }

    // Children of a stored prescription that are maps of their own, read entry by entry, not as record fields.
    private static readonly HashSet<string> PrescriptionMaps = ["dailyActivity", "dailyReps", "dailySessions", "highScores", "sessions"];

    /// <summary>
    /// The prescription's own fields as one JSON object, leaving out its per-day and high-score maps: a year
    /// of counters would otherwise be written out and parsed again only to be ignored by the record reader.
    /// </summary>
    private static string RecordJsonOf(DataSnapshot prescription)
    {
        var json = new StringBuilder("{");
        foreach (var field in prescription.Children)
        {
            if (PrescriptionMaps.Contains(field.Key!)) continue;
            if (json.Length > 1) json.Append(',');
            json.Append(JsonSerializer.Serialize(field.Key)).Append(':').Append(field.GetRawJsonValue());
        }
        return json.Append('}').ToString();
    }

    private static void FillCounters(Dictionary<string, int> counters, DataSnapshot node)
    {
        foreach (var day in node.Children) counters[day.Key!] = IntegerOf(day);
    }

    /// <summary>
    /// The player's synced preferences for <paramref name="gameName"/>. A player without any is migrated
    /// once from the older shared format: the entries found there are written to the new place.
    /// </summary>
    public void LoadPlayerPrefs(string playerId, string gameName, Action<Dictionary<string, string>> callback)
    {
        string path = "users/" + playerId;
        GetValue(path, (r, snapshot) =>
        {
            if (snapshot == null) return;
            var prefs = snapshot.Child("playerPrefs/" + gameName);
            if (prefs.Exists)
            {
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var entry in prefs.Children) map[entry.Key!] = TextOf(entry);
                if (debugMode) log.LogInformation(">>> PlayerPrefs Received " + map.Count);
                callback(map);
                return;
            }
            if (debugMode) log.LogInformation(">>> No PlayerPrefs Found - Checking old interApp ...");
            MigrateOldPlayerPrefs(playerId, gameName, callback);
        });
    }

    private void MigrateOldPlayerPrefs(string playerId, string gameName, Action<Dictionary<string, string>> callback)
    {
        string path = "interAppDatastore/" + playerId + "/playerPrefsJson";
        GetValue(path, (r, snapshot) =>
        {
            if (snapshot == null || !snapshot.Exists) return;
            Dictionary<string, string> map;
            try
            {
                map = OldPlayerPrefsFormat.Read(TextOf(snapshot), gameName);
                LogParsed(r, path, map.Count.ToString(CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (IsParseFault(e))
            {
                LogParseError(r, path, e);
                return;
            }
            foreach (var (key, value) in map) SetPlayerPref(playerId, gameName, key, value);
            callback(map);
        });
    }

    /// <summary>
    /// The signed-in clinician's clients as (client id, name), called once after every name is known. Entries
    /// still marked true get their name from the client record, and the name is written back for later loads.
    /// </summary>
    public void LoadClients(Action<List<(string id, string name)>> callback)
    {
        if (userId == null) return;
        string clinicianId = userId;
        string path = "clinicians/" + clinicianId + "/clients/";
        GetValue(path, (r, snapshot) =>
        {
            if (snapshot == null) return;
            var list = new List<(string id, string name)>();
            long pending = snapshot.ChildrenCount;
            bool answered = false;

            void AnswerWhenComplete()
            {
                if (pending != 0 || answered) return;
                answered = true;
                LogParsed(r, path, list.Count.ToString(CultureInfo.InvariantCulture));
                callback(list);
            }

            foreach (var child in snapshot.Children)
            {
                string key = child.Key ?? "";
                switch (child.Value)
                {
                    case string name:
                        list.Add((key, name));
                        pending--;
                        break;
                    case true when key != "":
                        GetValue("clients/" + key, (r2, client) =>
                        {
                            pending--;
                            if (client != null) AddClientName(r2, clinicianId, key, client, list);
                            AnswerWhenComplete();
                        });
                        break;
                    default:
                        pending--;
                        break;
                }
            }
            AnswerWhenComplete();
        });
    }

    private void AddClientName(int r, string clinicianId, string key, DataSnapshot client, List<(string id, string name)> list)
    {
        string path = "clients/" + key;
        try
        {
            string name = TextOf(client.Child("firstName")) + " " + TextOf(client.Child("lastName"));
            list.Add((key, name));
            // Without a client record there is no name to keep; leaving the entry true lets a later load try again.
            if (client.Exists) Set("clinicians/" + clinicianId + "/clients/" + key, name);
        }
        catch (Exception e) when (IsParseFault(e))
        {
            LogParseError(r, path, e);
        }
    }

    /// <summary>The exercise catalogue in key order; an entry that cannot be read is skipped.</summary>
    public void LoadExercises(Action<List<(string id, Exercise exercise)>> callback) =>
        LoadCatalogue("exercises/", Exercise.FromJson, callback);

    /// <summary>The workouts in key order; an entry that cannot be read is skipped.</summary>
    public void LoadWorkouts(Action<List<(string id, Workout workout)>> callback) =>
        LoadCatalogue("workouts/", Workout.FromJson, callback);

    private void LoadCatalogue<T>(string path, Func<string, T> parse, Action<List<(string id, T record)>> callback)
    {
        GetValue(path, (r, snapshot) =>
        {
            if (snapshot == null) return;
            var list = new List<(string id, T record)>();
            long read = 0;
            foreach (var child in snapshot.Children)
            {
                read++;
                try
                {
                    list.Add((child.Key!, parse(RawJsonOf(child))));
                }
                catch (Exception e) when (IsParseFault(e))
                {
                    LogParseError(r, path, e);
                }
            }
            LogParsed(r, path, list.Count + "/" + read);
            callback(list);
        });
    }

    /// <summary>The stored JSON of a node; an absent node is a parse error, as a record must be there.</summary>
    private static string RawJsonOf(DataSnapshot snapshot) =>
        snapshot.GetRawJsonValue() ?? throw new KeyNotFoundException("Nothing is stored at \"" + (snapshot.Key ?? "") + "\".");

    private static int IntegerOf(DataSnapshot snapshot) => snapshot.Value switch
    {
        long l => checked((int)l),
        double d when d == Math.Floor(d) => checked((int)d),
        _ => throw new FormatException("The counter \"" + snapshot.Key + "\" holds " + (snapshot.GetRawJsonValue() ?? "nothing") + ", not a whole number."),
    };

    private static bool IsParseFault(Exception e) =>
        e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or OverflowException or ArgumentException;
}
