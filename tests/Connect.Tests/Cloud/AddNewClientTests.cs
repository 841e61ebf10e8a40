/*
 * Follows AddNewClient from a signed-in clinician to the records on the server. SignedInClinician
 * prepares a test bed, and AddClient makes the call and runs frames until one of the two callbacks
 * answers. The creation makes the account, then the entry under the clinician, then the user
 * record, and only after these the client and prescription records. Success can be reported before
 * those last two are stored, so tests that read them wait with RunUntil.
 */
using Microsoft.Extensions.Logging;
using Movra.Connect.Tests.Cloud.Records;
using Movra.Connect.Tests.Cloud.Support;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud;

[Collection(LogCapture.Name)]
public sealed class AddNewClientTests : IDisposable
{
    private readonly LogCapture log;
    /// <summary>
    /// Beds are made inside the tests, so they are collected here for Dispose to release even when
    /// an assert fails.
    /// </summary>
    private readonly List<CloudTestBed> beds = new();
    private string? error;
    private int successes;

    public AddNewClientTests(LogCapture log) => this.log = log;

    public void Dispose()
    {
        foreach (var bed in beds) bed.Dispose();
    }

    /// <summary>
    /// Pass false for a bed whose Memory can be told to fail writes. The log is shared by the test
    /// collection and also receives the sign-in, so it is cleared last to leave only what the test
    /// causes.
    /// </summary>
    private (CloudTestBed bed, string clinician) SignedInClinician(bool embedded = true)
    {
        var bed = embedded ? CloudTestBed.Embedded() : new CloudTestBed();
        beds.Add(bed);
        bed.Start();
        string clinician = bed.Server.AddClinician("dr.who@clinic.org", "tardis-42", "John", "Smith");
        bed.SignInAndLoad("dr.who@clinic.org", "tardis-42");
        log.Log.Clear();
        return (bed, clinician);
    }

    /// <summary>
    /// Returns on success or failure alike, so the caller must check error. The success count grows
    /// over several calls and is compared with its earlier value, and error is reset so that an old
    /// answer cannot end the wait.
    /// </summary>
    private void AddClient(CloudTestBed bed, string username, int age = 30)
    {
        int before = successes;
        error = null;
        bed.Network.AddNewClient(username, "Amy", "Bell", age, () => successes++, e => error = e);
        bed.RunUntil(() => successes > before || error != null, "the account creation's answer");
    }

    [Fact]
    public void A_new_client_gets_an_account_an_entry_records_and_the_default_prescription()
    {
        var (bed, clinician) = SignedInClinician();

        AddClient(bed, "Amy.Bell", age: 30);

        Assert.Null(error);
        string id = bed.Network.playerId!;
        Assert.Equal("Amy Bell", bed.Network.playerName);
        Assert.Contains((id, "Amy Bell"), bed.Network.clientNames!);
        var (prscId, prsc) = Assert.Single(bed.Network.prescriptions!);
        Assert.Equal("Play with Movra Openplay", prsc.personalGoal);
        Assert.Equal(id, prsc.client);
        Assert.Equal(clinician, prsc.clinician);

        // the clinician stays signed in; the second app is signed out again
        Assert.Equal(clinician, bed.Cloud.userId);
        // The account is created through a second app's sign-in, which keeps the clinician's own
        // session in place; it must not stay signed in as the new client.
        Assert.Null(bed.Cloud.auth2!.CurrentUser);

        // Without this wait the reads below could find null, since the success callback does not
        // wait for these two records.
        bed.RunUntil(() => bed.Server.ReadJson("prescriptions/" + id + "/" + prscId) != null && bed.Server.ReadJson("clients/" + id) != null,
            "the client and prescription records");
        // ReadJson returns raw JSON, so the quotation marks belong to the expected text.
        Assert.Equal("\"Amy Bell\"", bed.Server.ReadJson("clinicians/" + clinician + "/clients/" + id));
        var user = User.FromJson(bed.Server.ReadJson("users/" + id)!);
        // The name was entered as "Amy.Bell" but is stored in lower case, both as the user name
        // and in front of the domain in the email.
        Assert.Equal(("amy.bell" + CloudTestBed.Domain, "amy.bell", "Amy", "Bell", clinician, "client", CloudTestBed.AvatarUrl),
            (user.email, user.userName, user.firstName, user.lastName, user.registeredBy, user.userType, user.profilePhotoUrl));
        var client = Client.FromJson(bed.Server.ReadJson("clients/" + id)!);
        // The date of birth is derived from the age: today by the bed's clock, less 30 years.
        Assert.Equal((RecordTime.Today(bed.Time).AddYears(-30).ToString("yyyy-MM-dd"), clinician, "Amy", "Bell", "", 0),
            (client.dob, client.clinician, client.firstName, client.lastName, client.gender, client.prescriptions.Count));
        // Comparing the JSON of both checks each serialised field of the local prescription
        // against the stored one.
        Assert.Equal(prsc.ToJson(), Prescription.FromJson(bed.Server.ReadJson("prescriptions/" + id + "/" + prscId)!).ToJson());

        bed.RunUntil(() => log.Log.Messages.Contains("*** AddNewClient 4 - add default prsc - Done"), "the last write's log line");
        var lines = log.Log.Lines.Where(l => l.Message.Contains("AddNewClient") || l.Message.StartsWith("*** User Created")).ToArray();
        // Progress lines are logged at Error level too, so the level does not tell success from
        // failure here.
        Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
        // Only the first three lines have a fixed order. The line of step 3 is merely looked for,
        // because it may come before or after that of step 4.
        Assert.Equal(new[]
        {
            "*** User Created " + id,
            "*** AddNewClient 1 - add client to clinician - Done",
            "*** AddNewClient 2 - add user info - Done",
        }, lines.Take(3).Select(l => l.Message));
        Assert.Contains("*** AddNewClient 3 - add client info - Done", lines.Select(l => l.Message));
    }

    [Fact]
    public void The_new_client_signs_in_with_the_bare_user_name_and_no_password()
    {
        var (bed, _) = SignedInClinician();
        AddClient(bed, "amy");
        string id = bed.Network.playerId!;
        // The prescription must be stored before the sign-out, or the client's first load might
        // not find it.
        bed.RunUntil(() => bed.Server.ReadJson("prescriptions/" + id) != null, "the default prescription");

        bed.Network.SignOut();
        bed.RunUntil(() => bed.Cloud.userId == null, "the sign-out");
        // The capital letter differs from the stored name on purpose: the sign-in must ignore case
        // as well as accept an empty password.
        bed.SignInAndLoad("Amy", "");

        Assert.Equal(id, bed.Network.userId);
        Assert.False(bed.Network.clinician);
        Assert.Equal(id, bed.Network.playerId);
        Assert.Single(bed.Network.prescriptions!);
    }

    [Fact]
    public void A_taken_user_name_reports_the_backends_text_about_a_username()
    {
        var (bed, _) = SignedInClinician();
        AddClient(bed, "amy");
        Assert.Null(error);

        // Differs from the first name only in case, so it must collide with the same account.
        AddClient(bed, "AMY");

        // The caller gets the backend's text with "email address" turned into "username", while
        // the log keeps the backend's wording.
        Assert.Equal("The username is already in use by another account.", error);
        Assert.Contains("[!] AddNewClient - create user - Error: The email address is already in use by another account.", log.Log.Messages);
    }

    [Fact]
    public void Only_a_clinician_can_add_clients()
    {
        var (bed, clinician) = SignedInClinician();
        bed.Server.AddClient("zed" + CloudTestBed.Domain, CloudTestBed.SharedPassword, clinician, "Zed", "Young");
        bed.Network.SignOut();
        bed.RunUntil(() => bed.Cloud.userId == null, "the sign-out");
        bed.SignInAndLoad("zed", "");

        // Both callbacks set the flag, because the call is dropped silently with neither success
        // nor error. The AddClient helper cannot be used here, as it waits for an answer.
        bool called = false;
        bed.Network.AddNewClient("amy", "Amy", "Bell", 30, () => called = true, _ => called = true);
        bed.Sync();

        Assert.False(called);
        // The second app was not even created, so the call stopped before any account work.
        Assert.Null(bed.Cloud.auth2);
    }

    [Theory]
    [InlineData("clinicians/", "[!] AddNewClient 1 - add client to clinician - Error: disk full")]
    [InlineData("users/", "[!] AddNewClient 2 - add user info - Error: disk full")]
    public void A_failed_entry_or_user_write_ends_the_creation_with_an_error(string failingPath, string logged)
    {
        var (bed, _) = SignedInClinician(embedded: false);
        // A returned text makes the write fail with that message, and null lets it through, so
        // each case breaks just one step.
        bed.Memory.FailWrite = path => path.StartsWith(failingPath) ? "disk full" : null;
        // Kept to show that a failed creation does not select the new client.
        string? playerBefore = bed.Network.playerId;

        AddClient(bed, "amy");

        Assert.Equal(CloudConnect.INSERT_CLIENT_DATA_FAILED, error);
        Assert.Contains(logged, log.Log.Messages);
        Assert.Equal(playerBefore, bed.Network.playerId);
        Assert.Null(bed.Cloud.auth2!.CurrentUser);
        // Gives a creation that wrongly carried on some frames to write its later records before
        // their absence is checked.
        bed.Frames(10);
        Assert.Null(bed.Server.ReadJson("clients"));
        Assert.Null(bed.Server.ReadJson("prescriptions"));
    }
}
