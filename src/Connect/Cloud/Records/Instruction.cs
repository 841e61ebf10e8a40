using System.Text.Json;

namespace MovraConnect;

/// <summary>One step of an exercise's instructions, stored inside <see cref="Exercise.instructions"/>.</summary>
public sealed class Instruction : IJsonRecord
{
    private const string RecordName = nameof(Instruction);

    /// <summary>"image" marks a picture instruction.</summary>
    public string type = "";
    public string url = "";
    public string comment = "";

    /// <summary>In memory only: the picture, when a caller has filled it.</summary>
    public Picture? picture;

    /// <summary>An empty instruction.</summary>
    public Instruction() { }

    /// <summary>An instruction from its three stored parts.</summary>
    public Instruction(string type, string url, string comment)
    {
        this.type = type ?? "";
        this.url = url ?? "";
        this.comment = comment ?? "";
    }

    /// <summary>Whether the picture slot is filled.</summary>
    public bool ImageTextureLoaded => picture != null;

    /// <summary>Hands over the picture of a picture instruction whose picture is loaded; otherwise does nothing.</summary>
    public void GetImageTexture(Action<Picture> callback)
    {
        if (url != "" && type == "image" && picture != null) callback(picture);
    }

    /// <summary>The stored JSON object, keys in their fixed order.</summary>
    public string ToJson() => RecordJson.Write(this);

    /// <summary>Writes the stored JSON object.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        RecordJson.WriteText(w, "type", type);
        RecordJson.WriteText(w, "url", url);
        RecordJson.WriteText(w, "comment", comment);
        w.WriteEndObject();
    }

    /// <summary>Reads a stored instruction; throws <see cref="JsonException"/> when the text is not a JSON object.</summary>
    public static Instruction FromJson(string json) => RecordJson.Read(json, RecordName, FromJson);

    /// <summary>Reads a stored instruction from a JSON object: known keys overwrite the defaults, others are ignored.</summary>
    public static Instruction FromJson(JsonElement json)
    {
        RecordJson.RequireObject(json, RecordName);
        var r = new Instruction();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type": r.type = RecordJson.Text(p, r.type, RecordName); break;
                case "url": r.url = RecordJson.Text(p, r.url, RecordName); break;
                case "comment": r.comment = RecordJson.Text(p, r.comment, RecordName); break;
            }
        }
        return r;
    }
}
