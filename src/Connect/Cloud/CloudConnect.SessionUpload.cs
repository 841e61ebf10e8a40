using System.Text;
using Microsoft.Extensions.Logging;

namespace MovraConnect;

// Storing a finished play session: its data text as a file in file storage, then its record, carrying the
// file's download URL, in the database. Outcomes are only logged; nothing is retried.
public sealed partial class CloudConnect
{
    /// <summary>Uploads the session's data file and stores the session record with the file's download URL.</summary>
    public void UploadSessionData(PlaySession session, Prescription prsc)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(prsc);
        log.LogInformation("Starting Session Data Upload");

        string uploader = userId ?? "";
        bool clinician = IsClinician?.Invoke() ?? false;
        string filePath = SessionPaths.DataFile(uploader, clinician, session, SessionPaths.NewId());
        byte[] content = Encoding.UTF8.GetBytes(session.GetDataString(prsc));
        if (!session.validSession) return;

        IStorageReference file;
        CloudTask upload;
        try
        {
            file = storage.GetReference(filePath);
            upload = file.PutBytesAsync(content);
        }
        catch (ArgumentException e)
        {
            log.LogError("RTDB storeage upload failed for " + filePath + "\n" + e.Message);
            return;
        }

        upload.ContinueWith(uploaded =>
        {
            if (uploaded.IsCanceled)
            {
                log.LogError("RTDB storeage upload canceled for " + filePath + "\n" + uploaded.FaultMessage);
                return;
            }
            if (uploaded.IsFaulted)
            {
                log.LogError("RTDB storeage upload failed for " + filePath + "\n" + uploaded.FaultMessage);
                return;
            }
            log.LogInformation("///////////////// Session Uploaded ////////////////\n" + filePath);
            file.GetDownloadUrlAsync().ContinueWith(urlTask =>
            {
                if (!urlTask.IsCompletedSuccessfully) return;
                string url = urlTask.Result;
                log.LogInformation("///////////////// Download Url Of Uploaded Session ////////////////\n" + filePath + "\n" + WithoutToken(url));
                session.rawDataURL = url;
                StoreSessionRecord(session, prsc, uploader, clinician);
            });
        });
    }

    private void StoreSessionRecord(PlaySession session, Prescription prsc, string uploader, bool clinician)
    {
        string sessionId = SessionPaths.NewId();
        log.LogInformation("sessionID " + sessionId);
        string recordPath = SessionPaths.Record(uploader, clinician, session, prsc, sessionId);
        log.LogInformation("Session path: " + recordPath);
        SetRaw(recordPath, session.ToJson()).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) log.LogError("[!] session record not stored at " + recordPath + " - " + ErrorOf(t));
        });
    }

    /// <summary>A download URL fit for the log: its access token, which lets anyone read the file, is masked.</summary>
    public static string WithoutToken(string url)
    {
        int at = url.IndexOf("token=", StringComparison.Ordinal);
        if (at < 0) return url;
        int start = at + "token=".Length;
        int end = url.IndexOf('&', start);
        return url[..start] + "***" + (end < 0 ? "" : url[end..]);
    }
}
