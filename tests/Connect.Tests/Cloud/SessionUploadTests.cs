/*
 * Checks what a session upload leaves on the server and in the log. Each test signs in through
 * ClinicScenario, calls UploadSessionData and then waits for the record, because the upload
 * finishes after the call returns. The data file is stored first, and its download address then
 * goes into the session record, so the tests follow the address in the record back to the file.
 * Where both are stored depends on whether a client or a clinician is signed in. The log may show
 * the address only with its token masked.
 */
using System.Text;
using System.Text.Json.Nodes;
using Movra.Connect.Tests.Cloud.Records;
using Movra.Connect.Tests.Cloud.Support;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud;

[Collection(LogCapture.Name)]
public sealed class SessionUploadTests : IDisposable
{
    /// <summary>
    /// Matches lower-case digits only and has no anchors, so each use adds its own start and end.
    /// </summary>
    private const string Guid = "[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}";
    private readonly LogCapture log;
    private readonly CloudTestBed bed;
    private readonly ClinicScenario clinic;

    /// <summary>
    /// The bed must exist before the scenario, which seeds its accounts and prescription through
    /// the bed's server. xUnit makes a new instance for each test, so no test sees another's
    /// uploads.
    /// </summary>
    public SessionUploadTests(LogCapture log)
    {
        this.log = log;
        bed = CloudTestBed.Embedded().Start();
        clinic = new ClinicScenario(bed);
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The rawDataURL is left empty because the address is known only after the file is stored; the
    /// upload fills it in on this same object.
    /// </summary>
    private PlaySession Session() => new()
    {
        timeStamp = 1_700_000_000,
        prescriptionID = clinic.PrescriptionId,
        client = clinic.ClientId,
        difficulty = "easy",
        game = "com-movralabs-springhare",
        deviceMACAddresses = "movra-a | movra-b",
        calibrationStatus = 6,
    };

    /// <summary>Waits for the one session record under <paramref name="parent"/> and gives its key and record.</summary>
    private (string id, PlaySession record) StoredSession(string parent)
    {
        bed.RunUntil(() => bed.Server.ReadJson(parent) != null, "the session record under " + parent);
        // Single fails if the upload left more than one record under the parent, so a double write
        // is caught too.
        var (id, node) = Assert.Single(JsonNode.Parse(bed.Server.ReadJson(parent)!)!.AsObject());
        return (id, PlaySession.FromJson(node!.ToJsonString()));
    }

    /// <summary>
    /// Takes the part after the last slash, cuts it at the question mark and decodes it:
    /// ".../o/sessions%2Fc1%2Fa.data?alt=media" gives "sessions/c1/a.data". The address must have a
    /// query, and the query must not contain a slash.
    /// </summary>
    private static string ObjectPathOf(string url)
    {
        string last = url[(url.LastIndexOf('/') + 1)..];
        return Uri.UnescapeDataString(last[..last.IndexOf('?')]);
    }

    [Fact]
    public void A_clients_upload_stores_the_data_file_and_a_record_with_its_download_url()
    {
        clinic.ClientPlays(bed);
        var session = Session();
        // The values after the time form two groups of four, and the file moves the fourth of each
        // group to the front: 0.5, 0.25, 0, 0.8291562 becomes 0.8291562, 0.5, 0.25, 0. Numbers are
        // written with up to seven significant digits, so 0.70710677 becomes 0.7071068.
        session.AddDataValues(0.1f, 0.5f, 0.25f, 0f, 0.8291562f, 0f, 0f, 0.70710677f, 0.70710677f, 3, 2);
        session.AddDataValues(12.25f, 0f, 0f, 0f, 1f, 0.0000123f, 0f, 0f, 1f, 3, 3);
        var prsc = bed.Network.mPrescription!;
        // Cleared after sign-in so that the messages compared below come from the upload.
        log.Log.Clear();

        bed.Cloud.UploadSessionData(session, prsc);
        var (sessionId, record) = StoredSession("sessions/" + clinic.ClientId + "/" + clinic.PrescriptionId);

        Assert.Matches("^" + Guid + "$", sessionId);
        Assert.Equal(session.rawDataURL, record.rawDataURL);
        string filePath = ObjectPathOf(record.rawDataURL);
        Assert.Matches("^sessions/" + clinic.ClientId + "/" + Guid + "\\.data$", filePath);

        // The file has an empty first line, then the session, the prescription and one line per
        // sample, with no line break at the end. The session in the file has an empty rawDataURL,
        // as it was written before the address existed.
        string[] lines = Encoding.UTF8.GetString(bed.Server.ReadFile(filePath)!).Split('\n');
        Assert.Equal("", lines[0]);
        var inFile = PlaySession.FromJson(lines[1]);
        Assert.Equal(("", clinic.PrescriptionId, "movra-a | movra-b"), (inFile.rawDataURL, inFile.prescriptionID, inFile.deviceMACAddresses));
        Assert.Equal(prsc.ToJson(), lines[2]);
        Assert.Equal(new[] { "0.1, 0.8291562, 0.5, 0.25, 0, 0.7071068, 0, 0, 0.7071068, 3, 2", "12.25, 1, 0, 0, 0, 1, 1.23E-05, 0, 0, 3, 3" },
            lines[3..]);

        Assert.Equal(new[]
        {
            "Starting Session Data Upload",
            "///////////////// Session Uploaded ////////////////\n" + filePath,
            "///////////////// Download Url Of Uploaded Session ////////////////\n" + filePath + "\n" + CloudConnect.WithoutToken(record.rawDataURL),
            "sessionID " + sessionId,
            "Session path: sessions/" + clinic.ClientId + "/" + clinic.PrescriptionId + "/" + sessionId,
        }, log.Log.Messages.Where(m => m.StartsWith("Starting") || m.StartsWith("/////") || m.StartsWith("session") || m.StartsWith("Session")));
        // Takes the text after "token=" (six characters) to the end of the address and requires
        // that no message contains it.
        Assert.DoesNotContain(log.Log.Messages, m => m.Contains(record.rawDataURL[(record.rawDataURL.IndexOf("token=") + 6)..]));
    }

    [Fact]
    public void A_clinicians_upload_for_a_client_goes_under_that_client()
    {
        clinic.ClinicianPlaysFor(bed);
        bed.Cloud.UploadSessionData(Session(), bed.Network.mPrescription!);

        // For a clinician, the record goes under the clinician and then the client, with no
        // prescription level; for a client, it goes under the client and then the prescription.
        var (_, record) = StoredSession("sessions/" + clinic.ClinicianId + "/" + clinic.ClientId);

        Assert.Matches("^sessions/" + clinic.ClinicianId + "/" + clinic.ClientId + "/" + Guid + "\\.data$", ObjectPathOf(record.rawDataURL));
    }

    [Fact]
    public void An_invalid_session_is_not_uploaded()
    {
        clinic.ClientPlays(bed);
        var session = Session();
        session.validSession = false;
        log.Log.Clear();

        // An invalid session logs the start message and then stops. Nothing arrives that could be
        // waited for, so Sync runs before the check that the server has no sessions.
        bed.Cloud.UploadSessionData(session, bed.Network.mPrescription!);
        bed.Sync();

        Assert.Equal(new[] { "Starting Session Data Upload" }, log.Log.Messages.Where(m => m.Contains("Session") || m.Contains("session")));
        Assert.Null(bed.Server.ReadJson("sessions"));
    }

    /// <summary>
    /// Only the value of the token is replaced, up to the next "&amp;" or the end, and an address
    /// without a token stays as it is.
    /// </summary>
    [Theory]
    [InlineData("https://x.test/v0/b/app/o/sessions%2Fa.data?alt=media&token=abc123", "https://x.test/v0/b/app/o/sessions%2Fa.data?alt=media&token=***")]
    [InlineData("https://x.test/o/a.data?token=abc&x=1", "https://x.test/o/a.data?token=***&x=1")]
    [InlineData("https://x.test/o/a.data", "https://x.test/o/a.data")]
    public void Download_urls_are_logged_without_their_token(string url, string logged) =>
        Assert.Equal(logged, CloudConnect.WithoutToken(url));
}
