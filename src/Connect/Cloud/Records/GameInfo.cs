using System.Text.Json;

namespace MovraConnect;

/// <summary>A game's catalogue entry, stored at "games/" + game name (read only).</summary>
public sealed class GameInfo : IJsonRecord
{
    private const string RecordName = nameof(GameInfo);

    /// <summary>Display name.</summary>
    public string gameName = "";
    public string developer = "";
    public string description = "";
    /// <summary>The package id on the Android store.</summary>
    public string androidLink = "";
    /// <summary>The app id on the iOS store.</summary>
    public string iosLink = "";
    /// <summary>URL of the how-to page.</summary>
    public string howToLink = "";
    /// <summary>The game's video.</summary>
    public string videoUrl = "";

    /// <summary>The stored JSON object, keys in their fixed order.</summary>
    public string ToJson() => RecordJson.Write(this);

    /// <summary>Writes the stored JSON object.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        RecordJson.WriteText(w, "gameName", gameName);
        RecordJson.WriteText(w, "developer", developer);
        RecordJson.WriteText(w, "description", description);
        RecordJson.WriteText(w, "androidLink", androidLink);
        RecordJson.WriteText(w, "iosLink", iosLink);
        RecordJson.WriteText(w, "howToLink", howToLink);
        RecordJson.WriteText(w, "videoUrl", videoUrl);
        w.WriteEndObject();
    }

    /// <summary>Reads stored game information; throws <see cref="JsonException"/> when the text is not a JSON object.</summary>
    public static GameInfo FromJson(string json) => RecordJson.Read(json, RecordName, FromJson);

    /// <summary>Reads stored game information from a JSON object: known keys overwrite the defaults, others are ignored.</summary>
    public static GameInfo FromJson(JsonElement json)
    {
        RecordJson.RequireObject(json, RecordName);
        var r = new GameInfo();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "gameName": r.gameName = RecordJson.Text(p, r.gameName, RecordName); break;
                case "developer": r.developer = RecordJson.Text(p, r.developer, RecordName); break;
                case "description": r.description = RecordJson.Text(p, r.description, RecordName); break;
                case "androidLink": r.androidLink = RecordJson.Text(p, r.androidLink, RecordName); break;
                case "iosLink": r.iosLink = RecordJson.Text(p, r.iosLink, RecordName); break;
                case "howToLink": r.howToLink = RecordJson.Text(p, r.howToLink, RecordName); break;
                case "videoUrl": r.videoUrl = RecordJson.Text(p, r.videoUrl, RecordName); break;
            }
        }
        return r;
    }
}
