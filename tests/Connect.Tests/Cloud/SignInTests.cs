/*
 * Checks signing in and out through NetworkManager, from the name typed to the callbacks, the
 * state left behind and the messages logged. The constructor seeds a clinician and a client and
 * hooks the callbacks, which count successes and collect faults. Answers from the backend arrive
 * later, so tests call RunUntil before they look at the result; offline mode answers within the
 * call itself. Requests are recognised in the log by "-->" and answers by "<--". A test that needs
 * a second bed must first destroy the network manager of the shared one.
 */
using Movra.Connect.Tests.Cloud.Records;
using Movra.Connect.Tests.Cloud.Support;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud;

[Collection(LogCapture.Name)]
public sealed class SignInTests : IDisposable
{
    private readonly LogCapture log;
    private readonly CloudTestBed bed;
    private readonly List<SignInFaults> faults = new();
    private int signIns;

    /// <summary>
    /// The clinician is added first because the client is registered under the id that this
    /// returns. The log is cleared last, so that messages from the setup don't count as sign-ins.
    /// </summary>
    public SignInTests(LogCapture log)
    {
        this.log = log;
        bed = CloudTestBed.Embedded().Start();
        bed.Network.signInCallback = () => signIns++;
        bed.Network.signInFailCallback = faults.Add;
        string clinician = bed.Server.AddClinician("dr.who@clinic.org", "tardis-42", "John", "Smith");
        bed.Server.AddClient("amy" + CloudTestBed.Domain, CloudTestBed.SharedPassword, clinician, "Amy", "Stone");
        log.Log.Clear();
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The spaces around SignIn keep SignOut requests out, and the "--&gt;" prefix keeps the
    /// answers out.
    /// </summary>
    private string[] SentSignIns() => log.Log.Messages.Where(m => m.StartsWith("--> (") && m.Contains(" SignIn ")).ToArray();

    /// <summary>
    /// With an empty password, a bare name is put in lower case and given the shared domain, so
    /// "Amy" is sent as "amy" plus the domain. An address keeps its own domain but is also put in
    /// lower case.
    /// </summary>
    [Theory]
    [InlineData("Amy", "", "amy" + CloudTestBed.Domain)]
    [InlineData("dr.who@clinic.org", "tardis-42", "dr.who@clinic.org")]
    [InlineData("DR.Who@Clinic.org", "tardis-42", "dr.who@clinic.org")]
    public void A_known_account_signs_in_under_the_address_sent(string typed, string password, string sentAs)
    {
        bed.Network.SignIn(typed, password);
        bed.RunUntil(() => signIns == 1, "the sign-in callback");

        Assert.Single(SentSignIns());
        Assert.EndsWith(" SignIn " + sentAs, SentSignIns()[0]);
        Assert.NotNull(bed.Network.userId);
        Assert.Equal(bed.Cloud.userId, bed.Network.userId);
        Assert.Contains(log.Log.Messages, m => m.StartsWith("<-- ") && m.EndsWith(" SignIn " + bed.Network.userId));
        Assert.Empty(faults);
    }

    /// <summary>
    /// In the last row the password stops the domain from being added, so the backend gets "amy",
    /// which is not an address. That failure is reported as UNKNOWN, while an unknown account and a
    /// wrong password both give WRONG_DETAILS, so the caller can't tell those two apart.
    /// </summary>
    [Theory]
    [InlineData("nobody", "", "nobody" + CloudTestBed.Domain, SignInFaults.WRONG_DETAILS)]  // unknown bare user name
    [InlineData("dr.who@clinic.org", "wrong-pass", "dr.who@clinic.org", SignInFaults.WRONG_DETAILS)]
    [InlineData("nobody@clinic.org", "whatever", "nobody@clinic.org", SignInFaults.WRONG_DETAILS)]
    [InlineData("amy", "secret", "amy", SignInFaults.UNKNOWN)] // a password given: sent unchanged, not an address
    public void Failed_sign_ins_report_wrong_details_only_for_an_unknown_user_or_a_wrong_password(string typed, string password,
        string sentAs, SignInFaults expected)
    {
        bed.Network.SignIn(typed, password);
        bed.RunUntil(() => faults.Count == 1, "the failure callback");

        Assert.Equal(expected, faults[0]);
        Assert.EndsWith(" SignIn " + sentAs, Assert.Single(SentSignIns()));
        Assert.Null(bed.Network.userId);
        Assert.Equal(0, signIns);
    }

    /// <summary>
    /// The account typed exists in the other bed, but the backend can't be reached, so the fault
    /// must not blame the details. Unreachable is set before SignIn so that the request itself
    /// fails.
    /// </summary>
    [Fact]
    public void An_unreachable_backend_fails_with_unknown()
    {
        bed.Network.OnDestroy(); // one network manager at a time
        using var offline = new CloudTestBed().Start();
        var offlineFaults = new List<SignInFaults>();
        offline.Network.signInFailCallback = offlineFaults.Add;
        offline.Memory.Unreachable = true;

        offline.Network.SignIn("dr.who@clinic.org", "tardis-42");
        offline.RunUntil(() => offlineFaults.Count == 1, "the failure callback");

        Assert.Equal(SignInFaults.UNKNOWN, offlineFaults[0]);
    }

    [Fact]
    public void The_shared_client_password_is_never_logged()
    {
        bed.Network.SignIn("amy", "");
        // Waits until the prescriptions have loaded, not just for the callback, so that the
        // messages from loading are checked as well.
        bed.RunUntil(() => bed.Network.prescriptions != null, "the client's prescriptions");
        Assert.DoesNotContain(log.Log.Messages, m => m.Contains(CloudTestBed.SharedPassword));
    }

    /// <summary>
    /// There is no wait after SignIn: the callback, the offline prescription and the automatic
    /// device connection must all be in place when the call returns. The name is typed with a
    /// capital to show that case doesn't matter, and the password is ignored.
    /// </summary>
    [Fact]
    public void Offline_in_an_offline_game_signs_in_without_the_backend()
    {
        bed.Network.SignIn("Offline", "anything");

        Assert.Equal(1, signIns);
        Assert.True(bed.Network.offlineMode);
        Assert.Equal("", bed.Network.mPrescriptionId);
        Assert.Equal("Play with Movra Openplay", bed.Network.mPrescription!.personalGoal);
        Assert.True(bed.Devices.AutoConnect);
        Assert.Empty(SentSignIns());
        Assert.Null(bed.Cloud.userId);
    }

    /// <summary>
    /// The offline name is special only in certain games, chosen by package id. With another id it
    /// becomes a bare user name, gets the domain and fails as an unknown account.
    /// </summary>
    [Fact]
    public void Offline_in_any_other_game_is_an_ordinary_user_name()
    {
        bed.Network.OnDestroy(); // one network manager at a time
        using var other = CloudTestBed.Embedded(o => o with { PackageId = "com.movralabs.stackmaster" }).Start();
        var otherFaults = new List<SignInFaults>();
        other.Network.signInFailCallback = otherFaults.Add;
        log.Log.Clear();

        other.Network.SignIn("offline", "");
        other.RunUntil(() => otherFaults.Count == 1, "the failure callback");

        Assert.False(other.Network.offlineMode);
        Assert.Equal(SignInFaults.WRONG_DETAILS, otherFaults[0]);
        Assert.Contains(log.Log.Messages, m => m.EndsWith(" SignIn offline" + CloudTestBed.Domain));
    }

    /// <summary>
    /// Signing out clears the session state, and the callback comes once the backend has answered.
    /// The prescription id becomes an empty string, while the user id and the client list become
    /// null.
    /// </summary>
    [Fact]
    public void Signing_out_clears_the_state_and_the_backend_confirms()
    {
        int signOuts = 0;
        bed.Network.signOutCallback = () => signOuts++;
        bed.SignInAndLoad("dr.who@clinic.org", "tardis-42");

        bed.Network.SignOut();
        bed.RunUntil(() => signOuts == 1, "the sign-out callback");

        Assert.Null(bed.Network.userId);
        Assert.Null(bed.Network.clientNames);
        Assert.False(bed.Network.clinician);
        Assert.Equal("", bed.Network.mPrescriptionId);
        Assert.Null(bed.Cloud.userId);
        Assert.Contains(log.Log.Messages, m => m.StartsWith("--> (") && m.EndsWith(" SignOut"));
        Assert.Contains(log.Log.Messages, m => m.StartsWith("<-- ") && m.EndsWith(" SignOut"));
    }

    /// <summary>
    /// Offline mode never signed in to the backend, so no answer can trigger the callback. Sync
    /// runs before the check so that a late callback would be counted.
    /// </summary>
    [Fact]
    public void Signing_out_of_offline_mode_has_no_backend_confirmation()
    {
        int signOuts = 0;
        bed.Network.signOutCallback = () => signOuts++;
        bed.Network.SignIn("offline", "");
        bed.Network.SignOut();
        bed.Sync();
        Assert.Equal(0, signOuts);
        Assert.False(bed.Network.offlineMode);
    }

    /// <summary>
    /// Signing in to the same account must not be skipped as "no change", or a caller waiting for
    /// the callback would wait for ever. The count is checked again after Sync to catch a callback
    /// that fires twice.
    /// </summary>
    [Fact]
    public void Signing_in_again_as_the_account_already_signed_in_still_answers_and_reloads()
    {
        bed.SignInAndLoad("dr.who@clinic.org", "tardis-42");
        Assert.Equal(1, signIns);

        bed.Network.SignIn("dr.who@clinic.org", "tardis-42");
        bed.RunUntil(() => signIns == 2, "the second sign-in's callback");
        bed.RunUntil(() => bed.Network.clientNames != null, "the reloaded client list");
        bed.Sync();

        Assert.Equal(2, signIns);
        Assert.True(bed.Network.clinician);
    }
}
