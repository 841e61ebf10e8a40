using System.Text.Json;

namespace MovraConnect;

/// <summary>An account's profile, stored at "users/" + user id.</summary>
public sealed class User : IJsonRecord
{
    private const string RecordName = nameof(User);

    /// <summary>"clinician" for a clinician account; any other value is a client.</summary>
    public string userType = "";
    public string firstName = "";
    public string lastName = "";
    /// <summary>The bare user name of a client account created by a clinician.</summary>
    public string userName = "";
    /// <summary>The sign-in e-mail address.</summary>
    public string email = "";
    /// <summary>User id of the clinician who created the account.</summary>
    public string registeredBy = "";
    /// <summary>Time stamp (<see cref="RecordTime.UnixTime"/>) set when the account is created.</summary>
    public long lastSignIn;
    public string profilePhotoUrl = "";

    /// <summary>In memory only.</summary>
    public string phoneNumber = "";
    /// <summary>In memory only; none unless a caller sets one.</summary>
    public Address? address;

    /// <summary>"User -> first last: email".</summary>
    public override string ToString() => $"User -> {firstName} {lastName}: {email}";

    /// <summary>The update that stamps this user's last sign-in now: one database path and its value, for the caller to apply.</summary>
    public Dictionary<string, object> GetUpdateData(string userID, TimeProvider? clock = null) =>
        new() { ["users/" + userID + "/lastSignIn"] = RecordTime.UnixTimeNow(clock) };

    /// <summary>The stored JSON object, keys in their fixed order.</summary>
    public string ToJson() => RecordJson.Write(this);

    /// <summary>Writes the stored JSON object.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        RecordJson.WriteText(w, "userType", userType);
        RecordJson.WriteText(w, "firstName", firstName);
        RecordJson.WriteText(w, "lastName", lastName);
        RecordJson.WriteText(w, "userName", userName);
        RecordJson.WriteText(w, "email", email);
        RecordJson.WriteText(w, "registeredBy", registeredBy);
        w.WriteNumber("lastSignIn", lastSignIn);
        RecordJson.WriteText(w, "profilePhotoUrl", profilePhotoUrl);
        w.WriteEndObject();
    }

    /// <summary>Reads a stored user; throws <see cref="JsonException"/> when the text is not a JSON object.</summary>
    public static User FromJson(string json) => RecordJson.Read(json, RecordName, FromJson);

    /// <summary>Reads a stored user from a JSON object: known keys overwrite the defaults, others are ignored.</summary>
    public static User FromJson(JsonElement json)
    {
        RecordJson.RequireObject(json, RecordName);
        var r = new User();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "userType": r.userType = RecordJson.Text(p, r.userType, RecordName); break;
                case "firstName": r.firstName = RecordJson.Text(p, r.firstName, RecordName); break;
                case "lastName": r.lastName = RecordJson.Text(p, r.lastName, RecordName); break;
                case "userName": r.userName = RecordJson.Text(p, r.userName, RecordName); break;
                case "email": r.email = RecordJson.Text(p, r.email, RecordName); break;
                case "registeredBy": r.registeredBy = RecordJson.Text(p, r.registeredBy, RecordName); break;
                case "lastSignIn": r.lastSignIn = RecordJson.Long(p, r.lastSignIn, RecordName); break;
                case "profilePhotoUrl": r.profilePhotoUrl = RecordJson.Text(p, r.profilePhotoUrl, RecordName); break;
            }
        }
        return r;
    }
}
