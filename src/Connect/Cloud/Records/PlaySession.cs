using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Movra.Common.Logging;

namespace MovraConnect;

/// <summary>
/// One recorded play of a prescription: stored under "sessions/" and, together with the prescription and
/// the samples, uploaded as the session's data text.
/// </summary>
public sealed class PlaySession : IJsonRecord
{
    private const string RecordName = nameof(PlaySession);
    private const string Separator = ", ";

    /// <summary>Time stamp of the start of play.</summary>
    public long timeStamp;
    public string prescriptionID = "";
    /// <summary>Seconds played.</summary>
    public int playedTime;
    /// <summary>Repetitions counted.</summary>
    public int playedReps;
    /// <summary>"easy", "medium" or "hard".</summary>
    public string difficulty = "";
    public int level;
    /// <summary>Game name.</summary>
    public string game = "";
    /// <summary>Final score, never below 0.</summary>
    public int gameScore;
    /// <summary>The device's public address as last retrieved; "" when unknown.</summary>
    public string IPAddress = "";
    /// <summary>First sensor's name, " | ", second sensor's name; "" with fewer than two sensors.</summary>
    public string deviceMACAddresses = "";
    public int firmwareVersion;
    /// <summary>Unit type of the first sensor: 8 a linear unit, 7 a dual-orientation unit.</summary>
    public int sensorType;
    /// <summary>Download URL of the uploaded data file, filled after the upload.</summary>
    public string rawDataURL = "";
    public bool gameCompleted;
    /// <summary>User id of the player.</summary>
    public string client = "";
    /// <summary>A session is uploaded only while this is true.</summary>
    public bool validSession = true;
    /// <summary>Range-of-motion angle of the player's pair at start, in degrees.</summary>
    public float ROM;
    /// <summary>Copy of the prescription's forgiveness.</summary>
    public int forgiveness;
    public int calibrationStatus;

    /// <summary>In memory only: the sample lines, each starting with its own "\n".</summary>
    public List<string> sampledData = new();
    /// <summary>In memory only: the position text that opens the data text.</summary>
    public string positionData = "";

    /// <summary>Appends a sample of a linear unit: time, value.</summary>
    public void AddDataValues(float timeValue, int linearValue)
    {
        var line = new StringBuilder(24).Append('\n');
        SampleNumberFormat.AppendFloat(line, timeValue).Append(Separator);
        SampleNumberFormat.AppendInt(line, linearValue);
        sampledData.Add(line.ToString());
    }

    /// <summary>
    /// Appends a sample of an orientation pair: time, the first sensor's quaternion and the relative
    /// quaternion (each written w first, though passed x first), then both calibration levels.
    /// </summary>
    public void AddDataValues(float timeValue,
        float quaternion1_x, float quaternion1_y, float quaternion1_z, float quaternion1_w,
        float relativeQuaternion_x, float relativeQuaternion_y, float relativeQuaternion_z, float relativeQuaternion_w,
        int device1Calibration, int device2Claibration)
    {
        var line = new StringBuilder(128).Append('\n');
        SampleNumberFormat.AppendFloat(line, timeValue).Append(Separator);
        SampleNumberFormat.AppendFloat(line, quaternion1_w).Append(Separator);
        SampleNumberFormat.AppendFloat(line, quaternion1_x).Append(Separator);
        SampleNumberFormat.AppendFloat(line, quaternion1_y).Append(Separator);
        SampleNumberFormat.AppendFloat(line, quaternion1_z).Append(Separator);
        SampleNumberFormat.AppendFloat(line, relativeQuaternion_w).Append(Separator);
        SampleNumberFormat.AppendFloat(line, relativeQuaternion_x).Append(Separator);
        SampleNumberFormat.AppendFloat(line, relativeQuaternion_y).Append(Separator);
        SampleNumberFormat.AppendFloat(line, relativeQuaternion_z).Append(Separator);
        SampleNumberFormat.AppendInt(line, device1Calibration).Append(Separator);
        SampleNumberFormat.AppendInt(line, device2Claibration);
        sampledData.Add(line.ToString());
    }

    /// <summary>Sets the position text that opens the data text.</summary>
    public void SetPositionsData(string p) => positionData = p ?? "";

    /// <summary>
    /// The session data text: the position text, then this session's stored JSON and the prescription's
    /// on a line each, then one line per sample. Compact JSON never holds a line break, so every record
    /// stays on its own line.
    /// </summary>
    public string GetDataString(Prescription prsc)
    {
        ArgumentNullException.ThrowIfNull(prsc);
        var session = ToJson();
        var prescription = prsc.ToJson();
        var length = positionData.Length + session.Length + prescription.Length + 2;
        foreach (var line in sampledData) length += line.Length;
        var text = new StringBuilder(length);
        text.Append(positionData).Append('\n').Append(session).Append('\n').Append(prescription);
        foreach (var line in sampledData) text.Append(line);
        return text.ToString();
    }

    /// <summary>The day key of a local date.</summary>
    public static string StringDate(DateTime date) => RecordTime.DayKey(date);

    /// <summary>The update that links this session to its prescription: one database path and its value, for the caller to apply.</summary>
    public Dictionary<string, object> GetUpdateData(string sessionID, string playerId)
    {
        AppLog.For(RecordName).LogInformation("{Line}", "Getting prescription updates for the new session");
        return new() { ["prescriptions/" + playerId + "/" + prescriptionID + "/" + "sessions/" + sessionID] = true };
    }

    /// <summary>The stored JSON object, keys in their fixed order (the samples and position text are never part of it).</summary>
    public string ToJson() => RecordJson.Write(this);

    /// <summary>Writes the stored JSON object.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("timeStamp", timeStamp);
        RecordJson.WriteText(w, "prescriptionID", prescriptionID);
        w.WriteNumber("playedTime", playedTime);
        w.WriteNumber("playedReps", playedReps);
        RecordJson.WriteText(w, "difficulty", difficulty);
        w.WriteNumber("level", level);
        RecordJson.WriteText(w, "game", game);
        w.WriteNumber("gameScore", gameScore);
        RecordJson.WriteText(w, "IPAddress", IPAddress);
        RecordJson.WriteText(w, "deviceMACAddresses", deviceMACAddresses);
        w.WriteNumber("firmwareVersion", firmwareVersion);
        w.WriteNumber("sensorType", sensorType);
        RecordJson.WriteText(w, "rawDataURL", rawDataURL);
        w.WriteBoolean("gameCompleted", gameCompleted);
        RecordJson.WriteText(w, "client", client);
        w.WriteBoolean("validSession", validSession);
        RecordJson.WriteFloat(w, "ROM", ROM);
        w.WriteNumber("forgiveness", forgiveness);
        w.WriteNumber("calibrationStatus", calibrationStatus);
        w.WriteEndObject();
    }

    /// <summary>Reads a stored session; throws <see cref="JsonException"/> when the text is not a JSON object.</summary>
    public static PlaySession FromJson(string json) => RecordJson.Read(json, RecordName, FromJson);

    /// <summary>Reads a stored session from a JSON object: known keys overwrite the defaults, others are ignored.</summary>
    public static PlaySession FromJson(JsonElement json)
    {
        RecordJson.RequireObject(json, RecordName);
        var r = new PlaySession();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "timeStamp": r.timeStamp = RecordJson.Long(p, r.timeStamp, RecordName); break;
                case "prescriptionID": r.prescriptionID = RecordJson.Text(p, r.prescriptionID, RecordName); break;
                case "playedTime": r.playedTime = RecordJson.Int(p, r.playedTime, RecordName); break;
                case "playedReps": r.playedReps = RecordJson.Int(p, r.playedReps, RecordName); break;
                case "difficulty": r.difficulty = RecordJson.Text(p, r.difficulty, RecordName); break;
                case "level": r.level = RecordJson.Int(p, r.level, RecordName); break;
                case "game": r.game = RecordJson.Text(p, r.game, RecordName); break;
                case "gameScore": r.gameScore = RecordJson.Int(p, r.gameScore, RecordName); break;
                case "IPAddress": r.IPAddress = RecordJson.Text(p, r.IPAddress, RecordName); break;
                case "deviceMACAddresses": r.deviceMACAddresses = RecordJson.Text(p, r.deviceMACAddresses, RecordName); break;
                case "firmwareVersion": r.firmwareVersion = RecordJson.Int(p, r.firmwareVersion, RecordName); break;
                case "sensorType": r.sensorType = RecordJson.Int(p, r.sensorType, RecordName); break;
                case "rawDataURL": r.rawDataURL = RecordJson.Text(p, r.rawDataURL, RecordName); break;
                case "gameCompleted": r.gameCompleted = RecordJson.Bool(p, r.gameCompleted, RecordName); break;
                case "client": r.client = RecordJson.Text(p, r.client, RecordName); break;
                case "validSession": r.validSession = RecordJson.Bool(p, r.validSession, RecordName); break;
                case "ROM": r.ROM = RecordJson.Float(p, r.ROM, RecordName); break;
                case "forgiveness": r.forgiveness = RecordJson.Int(p, r.forgiveness, RecordName); break;
                case "calibrationStatus": r.calibrationStatus = RecordJson.Int(p, r.calibrationStatus, RecordName); break;
            }
        }
        return r;
    }
}
