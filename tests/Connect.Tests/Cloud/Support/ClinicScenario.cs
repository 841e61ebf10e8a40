/*
 * Seeds one clinician, one client and one prescription on a bed's server, then signs in as either
 * person for the tests. The constructor must run before ClientPlays or ClinicianPlaysFor, which
 * use the accounts and ids it creates. Both methods return only once a prescription is selected.
 */
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Support;

/// <summary>A clinic in a bed: one clinician and one client with a time-goal prescription, seeded by the administrator.</summary>
public sealed class ClinicScenario
{
    public const string ClinicianEmail = "dr.who@clinic.org";
    public const string ClinicianPassword = "tardis-42";
    public const string OtherGame = "com-movralabs-hoopshot";

    public string ClinicianId { get; }
    public string ClientId { get; }
    public string PrescriptionId { get; } = "-Prsc0001";

    public ClinicScenario(CloudTestBed bed)
    {
        ClinicianId = bed.Server.AddClinician(ClinicianEmail, ClinicianPassword, "John", "Smith");
        ClientId = bed.Server.AddClient("amy" + CloudTestBed.Domain, CloudTestBed.SharedPassword, ClinicianId, "Amy", "Stone");
        // A new prescription has a repsGoal of 1000, so it must be set to 0 here to leave the
        // daily time goal as the only one.
        var prsc = new Prescription
        {
            client = ClientId,
            clinician = ClinicianId,
            dailyGoal = 10,
            repsGoal = 0,
            forgiveness = 20,
            exerciseID = "1",
            personalGoal = "Bend the elbow",
            joint = "Elbow",
            movement = "Flexion",
            side = "Right",
            timeStamp = NetworkManager.UnixTime(new DateTime(2026, 1, 1)),
            expiration = NetworkManager.UnixTime(new DateTime(2099, 1, 1)),
        };
        bed.Server.Seed("prescriptions/" + ClientId + "/" + PrescriptionId, prsc.ToJson());
        // Written separately because ToJson leaves the high scores out of the prescription.
        bed.Server.Seed("prescriptions/" + ClientId + "/" + PrescriptionId + "/highScores/" + OtherGame + "/easy", """{"score":999,"timeStamp":1}""");
    }

    /// <summary>Signs the client in with the bare user name and selects the prescription.</summary>
    public void ClientPlays(CloudTestBed bed)
    {
        // The empty password makes SignIn use the shared client password, with which the account
        // was created.
        bed.SignInAndLoad("amy", "");
        bed.Network.SelectPrescription(PrescriptionId);
        Assert.NotNull(bed.Network.mPrescription);
    }

    /// <summary>Signs the clinician in and selects the client and the prescription.</summary>
    public void ClinicianPlaysFor(CloudTestBed bed)
    {
        bed.SignInAndLoad(ClinicianEmail, ClinicianPassword);
        bool selected = false;
        bed.Network.SelectClient(ClientId, ok => selected = ok);
        // Waits for both the answer to SelectClient and the loaded prescriptions, since
        // SelectPrescription needs the list to choose from.
        bed.RunUntil(() => selected && bed.Network.prescriptions != null, "the client's prescriptions");
        bed.Network.SelectPrescription(PrescriptionId);
        Assert.NotNull(bed.Network.mPrescription);
    }

    public string PrescriptionPath => "prescriptions/" + ClientId + "/" + PrescriptionId;
}
