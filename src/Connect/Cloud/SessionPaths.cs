namespace MovraConnect;

/// <summary>
/// Where a finished play session goes: its data file in file storage and its record in the database.
/// A clinician's upload sits one level deeper, under the client played for, so that the sessions of
/// different clients stay apart.
/// </summary>
public static class SessionPaths
{
    /// <summary>File-storage path of a session's data file.</summary>
    public static string DataFile(string userId, bool clinician, PlaySession session, string fileId) =>
        clinician
            ? "sessions/" + userId + "/" + session.client + "/" + fileId + ".data"
            : "sessions/" + userId + "/" + fileId + ".data";

    /// <summary>Database path of a session's record.</summary>
    public static string Record(string userId, bool clinician, PlaySession session, Prescription prsc, string sessionId) =>
        "sessions/" + userId + "/" + (clinician ? prsc.client : session.prescriptionID) + "/" + sessionId;

    /// <summary>A new id in the standard lower-case hyphenated GUID form.</summary>
    public static string NewId() => Guid.NewGuid().ToString("D");
}
