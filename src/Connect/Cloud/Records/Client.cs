using System.Text.Json;

namespace MovraConnect;

/// <summary>The client-side profile a clinician writes when creating a client, stored at "clients/" + user id.</summary>
public sealed class Client : IJsonRecord
{
    private const string RecordName = nameof(Client);

    public string firstName = "";
    public string lastName = "";
    /// <summary>Not set by this system; stored as "".</summary>
    public string gender = "";
    /// <summary>Date of birth as "yyyy-MM-dd".</summary>
    public string dob = "";
    /// <summary>User id of the responsible clinician.</summary>
    public string clinician = "";
    /// <summary>Not set by this system; stored as an empty list.</summary>
    public List<string> prescriptions = new();

    /// <summary>The stored JSON object, keys in their fixed order.</summary>
    public string ToJson() => RecordJson.Write(this);

    /// <summary>Writes the stored JSON object.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        RecordJson.WriteText(w, "firstName", firstName);
        RecordJson.WriteText(w, "lastName", lastName);
        RecordJson.WriteText(w, "gender", gender);
        RecordJson.WriteText(w, "dob", dob);
        RecordJson.WriteText(w, "clinician", clinician);
        w.WriteStartArray("prescriptions");
        foreach (var id in prescriptions ?? []) w.WriteStringValue(id ?? "");
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Reads a stored client; throws <see cref="JsonException"/> when the text is not a JSON object.</summary>
    public static Client FromJson(string json) => RecordJson.Read(json, RecordName, FromJson);

    /// <summary>Reads a stored client from a JSON object: known keys overwrite the defaults, others are ignored.</summary>
    public static Client FromJson(JsonElement json)
    {
        RecordJson.RequireObject(json, RecordName);
        var r = new Client();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "firstName": r.firstName = RecordJson.Text(p, r.firstName, RecordName); break;
                case "lastName": r.lastName = RecordJson.Text(p, r.lastName, RecordName); break;
                case "gender": r.gender = RecordJson.Text(p, r.gender, RecordName); break;
                case "dob": r.dob = RecordJson.Text(p, r.dob, RecordName); break;
                case "clinician": r.clinician = RecordJson.Text(p, r.clinician, RecordName); break;
                case "prescriptions": r.prescriptions = RecordJson.TextList(p, r.prescriptions, RecordName); break;
            }
        }
        return r;
    }
}
