using System.Text.Json;
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;

namespace MovraConnect;

/// <summary>
/// An exercise goal of one client, stored at "prescriptions/" + client user id + "/" + prescription id.
/// The per-day counters and high scores are kept beside the record as child nodes, one entry at a time,
/// so they are never part of its JSON object.
/// </summary>
public sealed class Prescription : IJsonRecord
{
    private const string RecordName = nameof(Prescription);

    /// <summary>The difficulties that keep high scores; results of any other difficulty only count time and repetitions.</summary>
    public static readonly IReadOnlyList<string> Difficulties = ["easy", "medium", "hard"];

    /// <summary>User id of the client.</summary>
    public string client = "";
    /// <summary>Daily time goal in minutes (0: none).</summary>
    public int dailyGoal;
    /// <summary>Daily repetitions goal (0: none); when not 0 it decides the daily progress.</summary>
    public int repsGoal = 1000;
    /// <summary>Movement tolerance in percent, shown with the goal and copied into each play session.</summary>
    public int forgiveness;
    /// <summary>User id of the clinician who set the goal.</summary>
    public string clinician = "";
    /// <summary>Id of the exercise ("" when none).</summary>
    public string exerciseID = "";
    /// <summary>Id of the workout ("" when none).</summary>
    public string workoutID = "";
    /// <summary>Time stamp after which the prescription is no longer loaded; 0 means never.</summary>
    public long expiration;
    /// <summary>Title of the goal.</summary>
    public string personalGoal = "";
    /// <summary>The clinician's comment.</summary>
    public string comment = "";
    /// <summary>Creation time stamp; prescriptions are listed in its order.</summary>
    public long timeStamp;
    /// <summary>Seconds played in all sessions.</summary>
    public int totalPlayedTime;
    /// <summary>Repetitions in all sessions.</summary>
    public int totalReps;
    /// <summary>Number of sessions.</summary>
    public int totalSessions;
    /// <summary>A <see cref="Joints"/> member name.</summary>
    public string joint = "";
    public string movement = "";
    /// <summary>A <see cref="Sides"/> member name.</summary>
    public string side = "";

    /// <summary>Day key → seconds played that day (stored as the child "dailyActivity").</summary>
    public Dictionary<string, int> dailyActivity = new();
    /// <summary>Day key → repetitions that day (stored as the child "dailyReps").</summary>
    public Dictionary<string, int> dailyReps = new();
    /// <summary>Day key → sessions that day (stored as the child "dailySessions").</summary>
    public Dictionary<string, int> dailySessions = new();
    /// <summary>Difficulty → best score of the current game (stored under "highScores/" + game name).</summary>
    public Dictionary<string, Score> highScores = new();

    /// <summary>
    /// The goal every new client gets and offline play uses: five minutes or a thousand repetitions a day
    /// of open play, created now and expiring a hundred years from now.
    /// </summary>
    public static Prescription CreateDefaultPrescription(string client, string clinician, TimeProvider? clock = null)
    {
        var now = RecordTime.LocalNow(clock);
        return new Prescription
        {
            client = client ?? "",
            clinician = clinician ?? "",
            dailyGoal = 5,
            exerciseID = "0",
            personalGoal = "Play with Movra Openplay",
            comment = "Don't forget to have fun!",
            joint = "Other",
            movement = "Other",
            side = "Other",
            totalPlayedTime = 0,
            timeStamp = RecordTime.UnixTime(now),
            expiration = RecordTime.UnixTime(now.AddYears(100)),
        };
    }

    /// <summary>Whether the prescription has an expiration that lies before now (system clock).</summary>
    public bool IsExpired => IsExpiredAt(TimeProvider.System);

    /// <summary>Whether the prescription has an expiration that lies before now on <paramref name="clock"/>.</summary>
    public bool IsExpiredAt(TimeProvider clock) => expiration != 0 && expiration < RecordTime.UnixTimeNow(clock);

    /// <summary>The day key of a local date.</summary>
    public static string StringDate(DateTime date) => RecordTime.DayKey(date);

    /// <summary>Seconds played on the given local day; 0 when none are recorded.</summary>
    public int GetTimeOnDay(DateTime day) => ValueOn(dailyActivity, day);

    /// <summary>Repetitions made on the given local day; 0 when none are recorded.</summary>
    public int GetRepsOnDay(DateTime day) => ValueOn(dailyReps, day);

    /// <summary>
    /// How much of the day's goal is done, 0 to 100: by repetitions whenever a repetitions goal is set,
    /// otherwise by whole minutes played; 0 without any goal.
    /// </summary>
    public int PercentageCompleteForDay(DateTime day)
    {
        long value, goal;
        if (repsGoal != 0)
        {
            value = GetRepsOnDay(day);
            goal = repsGoal;
        }
        else if (dailyGoal != 0)
        {
            value = GetTimeOnDay(day) / 60;
            goal = dailyGoal;
        }
        else
        {
            return 0;
        }
        // Whole numbers, not floats: in single precision 53 of 100 comes out as 52 percent.
        return (int)Math.Clamp(value * 100 / goal, 0, 100);
    }

    /// <summary>Seconds still to play today for the time goal; never negative.</summary>
    public float GetTimeLeft(TimeProvider? clock = null)
    {
        long left = (long)dailyGoal * 60 - GetTimeOnDay(RecordTime.Today(clock));
        return left < 0 ? 0f : left;
    }

    /// <summary>Seconds played on all days.</summary>
    public int GetTotalTime() => Sum(dailyActivity);

    /// <summary>Repetitions made on all days.</summary>
    public int GetTotalReps() => Sum(dailyReps);

    /// <summary>Consecutive fully completed days ending yesterday, bounded by the days with recorded time; today never counts.</summary>
    public int GetTimeStreak(TimeProvider? clock = null) => Streak(dailyActivity, clock);

    /// <summary>Consecutive fully completed days ending yesterday, bounded by the days with recorded repetitions; today never counts.</summary>
    public int GetRepsStreak(TimeProvider? clock = null) => Streak(dailyReps, clock);

    /// <summary>The best score for a difficulty; 0 when there is none.</summary>
    public int GetHighScore(string difficulty) =>
        highScores != null && highScores.TryGetValue(difficulty, out var best) && best != null ? best.score : 0;

    /// <summary>
    /// Adds one finished game to today's counters and the totals, and keeps the score when it beats the
    /// stored one for its difficulty (an equal score does not). Gives today's day key, which the caller
    /// writes the counters under, and whether the score is a new high score.
    /// </summary>
    public (string today, bool isHighScore) AddGameResult(int newTime, int newReps, string difficulty, int score, TimeProvider? clock = null)
    {
        var today = RecordTime.DayKey(RecordTime.Today(clock));
        Add(dailyActivity ??= new(), today, newTime);
        Add(dailyReps ??= new(), today, newReps);
        Add(dailySessions ??= new(), today, 1);

        AppLog.For(RecordName).LogInformation("{Line}", "totalTime:" + totalPlayedTime + " totalReps:" + totalReps);
        totalPlayedTime += newTime;
        totalReps += newReps;
        totalSessions += 1;

        if (!Difficulties.Contains(difficulty)) return (today, false);
        highScores ??= new();
        if (highScores.TryGetValue(difficulty, out var best) && best != null && best.score >= score) return (today, false);
        highScores[difficulty] = new Score(score, RecordTime.UnixTimeNow(clock));
        return (today, true);
    }

    /// <summary>
    /// Collects the pictures of the prescription's workout and exercise. The callback runs after each
    /// picture arrives and once more at the end of this call, always with the same growing list; pictures
    /// that are cached arrive before that last call, others later. A picture that failed to load is null.
    /// The exercise's placeholder picture is left out when a real picture is already there.
    /// </summary>
    public void GetImages(IRecordServices services, Action<IReadOnlyList<Picture?>> callback)
    {
        var pictures = new List<Picture?>();
        void Arrived(Picture? picture)
        {
            pictures.Add(picture);
            callback(pictures);
        }

        if (!string.IsNullOrEmpty(workoutID))
        {
            var workout = services.GetWorkout(workoutID);
            if (workout != null) services.GetImage(workout.imageUrl ?? "", Arrived);
        }
        if (!string.IsNullOrEmpty(exerciseID))
        {
            var exercise = services.GetExercise(exerciseID);
            var url = exercise?.exerciseImageUrl ?? "";
            var placeholderNotNeeded = url.Contains("noimage.jpg", StringComparison.Ordinal) && pictures.Any(p => p != null);
            if (exercise != null && !placeholderNotNeeded) services.GetImage(url, Arrived);
        }
        callback(pictures);
    }

    /// <summary>The stored JSON object, keys in their fixed order, without the maps.</summary>
    public string ToJson() => RecordJson.Write(this);

    /// <summary>Writes the stored JSON object.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        RecordJson.WriteText(w, "client", client);
        w.WriteNumber("dailyGoal", dailyGoal);
        w.WriteNumber("repsGoal", repsGoal);
        w.WriteNumber("forgiveness", forgiveness);
        RecordJson.WriteText(w, "clinician", clinician);
        RecordJson.WriteText(w, "exerciseID", exerciseID);
        RecordJson.WriteText(w, "workoutID", workoutID);
        w.WriteNumber("expiration", expiration);
        RecordJson.WriteText(w, "personalGoal", personalGoal);
        RecordJson.WriteText(w, "comment", comment);
        w.WriteNumber("timeStamp", timeStamp);
        w.WriteNumber("totalPlayedTime", totalPlayedTime);
        w.WriteNumber("totalReps", totalReps);
        w.WriteNumber("totalSessions", totalSessions);
        RecordJson.WriteText(w, "joint", joint);
        RecordJson.WriteText(w, "movement", movement);
        RecordJson.WriteText(w, "side", side);
        w.WriteEndObject();
    }

    /// <summary>Reads a stored prescription (maps stay empty); throws <see cref="JsonException"/> when the text is not a JSON object.</summary>
    public static Prescription FromJson(string json) => RecordJson.Read(json, RecordName, FromJson);

    /// <summary>
    /// Reads a stored prescription from a JSON object: known keys overwrite the defaults, others are
    /// ignored, and the map children that a whole-node read brings along are left for the caller.
    /// </summary>
    public static Prescription FromJson(JsonElement json)
    {
        RecordJson.RequireObject(json, RecordName);
        var r = new Prescription();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "client": r.client = RecordJson.Text(p, r.client, RecordName); break;
                case "dailyGoal": r.dailyGoal = RecordJson.Int(p, r.dailyGoal, RecordName); break;
                case "repsGoal": r.repsGoal = RecordJson.Int(p, r.repsGoal, RecordName); break;
                case "forgiveness": r.forgiveness = RecordJson.Int(p, r.forgiveness, RecordName); break;
                case "clinician": r.clinician = RecordJson.Text(p, r.clinician, RecordName); break;
                case "exerciseID": r.exerciseID = RecordJson.Text(p, r.exerciseID, RecordName); break;
                case "workoutID": r.workoutID = RecordJson.Text(p, r.workoutID, RecordName); break;
                case "expiration": r.expiration = RecordJson.Long(p, r.expiration, RecordName); break;
                case "personalGoal": r.personalGoal = RecordJson.Text(p, r.personalGoal, RecordName); break;
                case "comment": r.comment = RecordJson.Text(p, r.comment, RecordName); break;
                case "timeStamp": r.timeStamp = RecordJson.Long(p, r.timeStamp, RecordName); break;
                case "totalPlayedTime": r.totalPlayedTime = RecordJson.Int(p, r.totalPlayedTime, RecordName); break;
                case "totalReps": r.totalReps = RecordJson.Int(p, r.totalReps, RecordName); break;
                case "totalSessions": r.totalSessions = RecordJson.Int(p, r.totalSessions, RecordName); break;
                case "joint": r.joint = RecordJson.Text(p, r.joint, RecordName); break;
                case "movement": r.movement = RecordJson.Text(p, r.movement, RecordName); break;
                case "side": r.side = RecordJson.Text(p, r.side, RecordName); break;
            }
        }
        return r;
    }

    private static int ValueOn(Dictionary<string, int>? map, DateTime day) =>
        map != null && map.TryGetValue(RecordTime.DayKey(day), out var value) ? value : 0;

    private static int Sum(Dictionary<string, int>? map)
    {
        if (map == null) return 0;
        long sum = 0;
        foreach (var value in map.Values) sum += value;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    private int Streak(Dictionary<string, int>? bound, TimeProvider? clock)
    {
        if (bound == null) return 0;
        var day = RecordTime.Today(clock);
        var count = 0;
        // A streak can never be longer than the number of days with a recorded entry; that bound also
        // ends the walk back through days before the first session.
        while (count < bound.Count)
        {
            day = day.AddDays(-1);
            if (PercentageCompleteForDay(day) != 100) break;
            count++;
        }
        return count;
    }

    private static void Add(Dictionary<string, int> map, string key, int amount) =>
        map[key] = map.TryGetValue(key, out var value) ? value + amount : amount;
}
