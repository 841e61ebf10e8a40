using Microsoft.Extensions.Logging;

namespace MovraConnect;

// Writes of goals, results, push tokens and preferences. They overwrite whole values with the device's
// view; none is an increment on the server.
public sealed partial class CloudConnect
{
    /// <summary>Stores this device's push token for <paramref name="gameName"/>, once a user is signed in and a token is known.</summary>
    public void SetFcmToken(string gameName)
    {
        string deviceId = options.DeviceUniqueId;
        if (fcmToken == "" || userId == null || string.IsNullOrEmpty(deviceId) || string.IsNullOrEmpty(gameName)) return;
        if (debugMode) log.LogInformation("<-- " + Stamp() + " deviceId: " + deviceId);
        string basePath = "users/" + userId + "/fcmTokens/" + deviceId + "/" + gameName;
        Set(basePath + "/token", fcmToken);
        Set(basePath + "/time", NetworkManager.UnixTimeNow());
    }

    /// <summary>Sets one synced preference of a player for a game.</summary>
    public void SetPlayerPref(string playerId, string gameName, string key, string value) =>
        Set(PlayerPrefPath(playerId, gameName, key), value ?? "");

    /// <summary>Removes one synced preference of a player for a game.</summary>
    public void RemovePlayerPref(string playerId, string gameName, string key) =>
        Write(PlayerPrefPath(playerId, gameName, key), node => node.RemoveValueAsync());

    private static string PlayerPrefPath(string playerId, string gameName, string key) =>
        "users/" + playerId + "/playerPrefs/" + gameName + "/" + key;

    /// <summary>Stores a new goal under its client with a key made on this device; the key is handed back at once.</summary>
    public void AddNewPrescription(Prescription prsc, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(prsc);
        string key;
        try
        {
            key = reference.Child("prescriptions/" + prsc.client).Push().Key!;
        }
        catch (ArgumentException e)
        {
            log.LogError("[!] prescription not stored: its client id \"" + prsc.client + "\" is not usable - " + e.Message);
            return;
        }
        SetRaw("prescriptions/" + prsc.client + "/" + key, prsc.ToJson());
        if (debugMode) log.LogInformation("*** Prescription Created " + prsc.client + "/" + key);
        callback(key);
    }

    /// <summary>Removes one prescription of a player. Empty ids are refused: they would name every prescription of the player.</summary>
    public void DeletePrescription(string playerId, string prescriptionId)
    {
        if (string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(prescriptionId))
        {
            log.LogError("[!] DeletePrescription needs a player id and a prescription id; nothing was removed.");
            return;
        }
        Write("prescriptions/" + playerId + "/" + prescriptionId, node => node.RemoveValueAsync());
    }

    /// <summary>
    /// Writes the counters that a game result changed (totals, then today's values), the new high score under
    /// this game's name when there is one, and uploads the session. <paramref name="prsc"/> already holds the result.
    /// </summary>
    public void AddGameResult(Prescription prsc, string prscId, string today, bool isHighScore, string difficulty,
        string gameName, PlaySession session)
    {
        int todayTime = prsc.dailyActivity.GetValueOrDefault(today);
        int todayReps = prsc.dailyReps.GetValueOrDefault(today);
        int todaySessions = prsc.dailySessions.GetValueOrDefault(today);
        if (debugMode)
            log.LogInformation("*** AddGameResult " + prscId + " totalTime:" + prsc.totalPlayedTime + " totalReps:" + prsc.totalReps +
                               " " + today + " todayTime:" + todayTime + " todayReps:" + todayReps +
                               " hiScore: " + (isHighScore ? "True" : "False"));

        string basePath = "prescriptions/" + prsc.client + "/" + prscId;
        Set(basePath + "/totalPlayedTime", prsc.totalPlayedTime);
        Set(basePath + "/totalReps", prsc.totalReps);
        Set(basePath + "/totalSessions", prsc.totalSessions);
        Set(basePath + "/dailyActivity/" + today, todayTime);
        Set(basePath + "/dailyReps/" + today, todayReps);
        Set(basePath + "/dailySessions/" + today, todaySessions);
        if (isHighScore && prsc.highScores.TryGetValue(difficulty, out var score))
            SetRaw(basePath + "/highScores/" + gameName + "/" + difficulty, score.ToJson());

        UploadSessionData(session, prsc);
    }
}
