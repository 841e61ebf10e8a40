using System.Text.Json;

namespace MovraConnect;

/// <summary>A movement of one joint and side from the catalogue, stored at "exercises/" + exercise id (read only).</summary>
public sealed class Exercise : IJsonRecord
{
    private const string RecordName = nameof(Exercise);

    public string id = "";
    /// <summary>Catalogue flag, carried but not interpreted.</summary>
    public bool isPublic;
    /// <summary>Movement name; also a phrase key.</summary>
    public string movement = "";
    /// <summary>Where to wear the sensors; a phrase key.</summary>
    public string devicePlacement = "";
    /// <summary>A <see cref="Joints"/> member name.</summary>
    public string joint = "";
    /// <summary>A <see cref="Sides"/> member name.</summary>
    public string side = "";
    /// <summary>Picture URL; a placeholder picture has "noimage.jpg" in it.</summary>
    public string exerciseImageUrl = "";
    public List<Instruction> instructions = new();

    /// <summary>Created empty; never filled from the stored form.</summary>
    public Dictionary<string, bool> games = new();
    /// <summary>Created empty; never filled from the stored form.</summary>
    public Dictionary<string, string> exerciseUrls = new();

    /// <summary>The joint as shown: side first unless the joint is the neck or back, fingers in the plural ("Left Knee", "Right Fingers", "Neck").</summary>
    public string GetJointName()
    {
        var name = joint == nameof(Joints.Neck) || joint == nameof(Joints.Back) ? joint : side + " " + joint;
        return joint == nameof(Joints.Finger) ? name + "s" : name;
    }

    /// <summary>Asks the picture cache for the exercise's picture; with no picture URL nothing happens and the callback is never called.</summary>
    public void GetExerciseImageTexture(IRecordServices services, Action<Picture?> callback)
    {
        if (exerciseImageUrl != "") services.GetImage(exerciseImageUrl, callback);
    }

    /// <summary>The stored JSON object, keys in their fixed order (the two maps are never part of it).</summary>
    public string ToJson() => RecordJson.Write(this);

    /// <summary>Writes the stored JSON object.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        RecordJson.WriteText(w, "id", id);
        w.WriteBoolean("isPublic", isPublic);
        RecordJson.WriteText(w, "movement", movement);
        RecordJson.WriteText(w, "devicePlacement", devicePlacement);
        RecordJson.WriteText(w, "joint", joint);
        RecordJson.WriteText(w, "side", side);
        RecordJson.WriteText(w, "exerciseImageUrl", exerciseImageUrl);
        w.WriteStartArray("instructions");
        foreach (var instruction in instructions ?? [])
            (instruction ?? new Instruction()).WriteJson(w);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Reads a stored exercise; throws <see cref="JsonException"/> when the text is not a JSON object.</summary>
    public static Exercise FromJson(string json) => RecordJson.Read(json, RecordName, FromJson);

    /// <summary>Reads a stored exercise from a JSON object: known keys overwrite the defaults, others are ignored.</summary>
    public static Exercise FromJson(JsonElement json)
    {
        RecordJson.RequireObject(json, RecordName);
        var r = new Exercise();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id": r.id = RecordJson.Text(p, r.id, RecordName); break;
                case "isPublic": r.isPublic = RecordJson.Bool(p, r.isPublic, RecordName); break;
                case "movement": r.movement = RecordJson.Text(p, r.movement, RecordName); break;
                case "devicePlacement": r.devicePlacement = RecordJson.Text(p, r.devicePlacement, RecordName); break;
                case "joint": r.joint = RecordJson.Text(p, r.joint, RecordName); break;
                case "side": r.side = RecordJson.Text(p, r.side, RecordName); break;
                case "exerciseImageUrl": r.exerciseImageUrl = RecordJson.Text(p, r.exerciseImageUrl, RecordName); break;
                case "instructions": r.instructions = ReadInstructions(p, r.instructions); break;
            }
        }
        return r;
    }

    private static List<Instruction> ReadInstructions(in JsonProperty p, List<Instruction> current)
    {
        var items = RecordJson.ListItems(p, RecordName);
        if (items == null) return current;
        var result = new List<Instruction>(items.Count);
        foreach (var item in items)
        {
            if (item.ValueKind == JsonValueKind.Object) result.Add(Instruction.FromJson(item));
            else RecordJson.LogIgnored(RecordName, "instructions[]", "an object", item.ValueKind);
        }
        return result;
    }
}
