using System.Globalization;
using System.Text.Json;

namespace MovraConnect;

/// <summary>A named set of catalogue exercises, stored at "workouts/" + workout id (read only).</summary>
public sealed class Workout : IJsonRecord
{
    private const string RecordName = nameof(Workout);
    private static readonly char[] IdSeparators = [' ', ','];

    public string id = "";
    /// <summary>Display name; also a phrase key.</summary>
    public string name = "";
    public string imageUrl = "";
    /// <summary>The member exercise ids, separated by spaces and/or commas ("3, 7,12").</summary>
    public string exercises = "";

    /// <summary>Asks the picture cache for the workout's picture; with no picture URL nothing happens and the callback is never called.</summary>
    public void GetImage(IRecordServices services, Action<Picture?> callback)
    {
        if (imageUrl != "") services.GetImage(imageUrl, callback);
    }

    /// <summary>
    /// The member exercises that the catalogue holds, in catalogue order (not the order of the ids). Only
    /// ids below 20 and id 40 take part; 20 to 39 and 41 up never do. An id listed twice gives its exercise
    /// twice. Empty while the catalogue is not loaded.
    /// </summary>
    public List<Exercise> GetExercises(IRecordServices services)
    {
        var result = new List<Exercise>();
        var catalogue = services.Exercises;
        if (catalogue == null) return result;
        var pieces = (exercises ?? "").Split(IdSeparators, StringSplitOptions.RemoveEmptyEntries);
        foreach (var (entryId, exercise) in catalogue)
        {
            foreach (var piece in pieces)
            {
                if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) continue;
                if ((number < 20 || number == 40) && piece == entryId) result.Add(exercise);
            }
        }
        return result;
    }

    /// <summary>The stored JSON object, keys in their fixed order.</summary>
    public string ToJson() => RecordJson.Write(this);

    /// <summary>Writes the stored JSON object.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        RecordJson.WriteText(w, "id", id);
        RecordJson.WriteText(w, "name", name);
        RecordJson.WriteText(w, "imageUrl", imageUrl);
        RecordJson.WriteText(w, "exercises", exercises);
        w.WriteEndObject();
    }

    /// <summary>Reads a stored workout; throws <see cref="JsonException"/> when the text is not a JSON object.</summary>
    public static Workout FromJson(string json) => RecordJson.Read(json, RecordName, FromJson);

    /// <summary>Reads a stored workout from a JSON object: known keys overwrite the defaults, others are ignored.</summary>
    public static Workout FromJson(JsonElement json)
    {
        RecordJson.RequireObject(json, RecordName);
        var r = new Workout();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id": r.id = RecordJson.Text(p, r.id, RecordName); break;
                case "name": r.name = RecordJson.Text(p, r.name, RecordName); break;
                case "imageUrl": r.imageUrl = RecordJson.Text(p, r.imageUrl, RecordName); break;
                case "exercises": r.exercises = RecordJson.Text(p, r.exercises, RecordName); break;
            }
        }
        return r;
    }
}
