using System.Text.Json;

namespace MovraConnect;

/// <summary>A high score and when it was made, stored under a prescription's "highScores".</summary>
public sealed class Score : IJsonRecord
{
    private const string RecordName = nameof(Score);

    public int score;
    /// <summary>Time stamp (<see cref="RecordTime.UnixTime"/>).</summary>
    public long timeStamp;

    /// <summary>An empty score.</summary>
    public Score() { }

    /// <summary>A score made at the given time stamp.</summary>
    public Score(int score, long timeStamp)
    {
        this.score = score;
        this.timeStamp = timeStamp;
    }

    /// <summary>The stored JSON object, keys in their fixed order.</summary>
    public string ToJson() => RecordJson.Write(this);

    /// <summary>Writes the stored JSON object.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("score", score);
        w.WriteNumber("timeStamp", timeStamp);
        w.WriteEndObject();
    }

    /// <summary>Reads a stored score; throws <see cref="JsonException"/> when the text is not a JSON object.</summary>
    public static Score FromJson(string json) => RecordJson.Read(json, RecordName, FromJson);

    /// <summary>Reads a stored score from a JSON object: known keys overwrite the defaults, others are ignored.</summary>
    public static Score FromJson(JsonElement json)
    {
        RecordJson.RequireObject(json, RecordName);
        var r = new Score();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "score": r.score = RecordJson.Int(p, r.score, RecordName); break;
                case "timeStamp": r.timeStamp = RecordJson.Long(p, r.timeStamp, RecordName); break;
            }
        }
        return r;
    }
}
