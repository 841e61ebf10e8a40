/*
 * Runs the embedded backend over a test's data folder and gives the test an administrator's way
 * into the same data. The constructor opens two handles from one set of options: the code under
 * test reaches Embedded through Backend, while seeding and reading back go straight through admin.
 * The account helpers create the account first, because the backend chooses the user id under
 * which the records are then seeded. Dispose closes both handles, so it has to run before the data
 * folder is deleted.
 */
using System.Text.Json.Nodes;
using Movra.Backend;
using Movra.Backend.Embedded;
using Movra.Backend.Rules;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Support;

/// <summary>
/// The embedded backend in a data folder, with a second handle on the same database for the administrator's
/// seeding and checking, as the administration tools have.
/// </summary>
public sealed class EmbeddedTestBackend : ITestBackend
{
    private readonly BackendCore admin;
    private readonly string scratch;

    public EmbeddedTestBackend(MainThreadDispatcher dispatcher, string dataFolder)
    {
        Options = new BackendOptions
        {
            DataDirectory = dataFolder,
            EmailDomain = CloudTestBed.Domain,
            ClientPassword = CloudTestBed.SharedPassword,
            DefaultAvatarUrl = CloudTestBed.AvatarUrl,
            PasswordIterations = 100_000,
            MessagePollInterval = TimeSpan.Zero,
        };
        Embedded = EmbeddedBackend.Open(Options, dispatcher);
        admin = BackendCore.Open(Options);
        scratch = Path.Combine(dataFolder, "scratch");
        Directory.CreateDirectory(scratch);
    }

    public BackendOptions Options { get; }
    public EmbeddedBackend Embedded { get; }
    public ICloudBackend Backend => Embedded;

    public void Seed(string path, string json) => admin.SetRawJson(Actor.Administrator, path, json);

    public string? ReadJson(string path) => admin.Read(Actor.Administrator, path)?.ToJsonString();

    /// <summary>
    /// Copies the stored file to a fresh random name in the scratch folder and reads that copy, so
    /// repeated reads never meet an earlier copy. Only a BackendException becomes null; a failure
    /// of the local file system still reaches the test.
    /// </summary>
    public byte[]? ReadFile(string path)
    {
        string local = Path.Combine(scratch, Guid.NewGuid().ToString("N"));
        try
        {
            admin.CopyFileTo(Actor.Administrator, path, null, local);
            return File.ReadAllBytes(local);
        }
        catch (BackendException)
        {
            return null;
        }
    }

    public string StoreFile(string path, byte[] bytes)
    {
        admin.PutFile(Actor.Administrator, path, bytes);
        return admin.GetDownloadUrl(Actor.Administrator, path);
    }

    public string UrlOf(string path) => Movra.Backend.Files.DownloadUrl.Build(Options.StorageUrl, path, "not-the-token");

    public string AddClinician(string email, string password, string firstName, string lastName)
    {
        var account = admin.CreateClinicianAccount(email, password);
        Seed("users/" + account.UserId, new User { userType = "clinician", firstName = firstName, lastName = lastName, email = account.Email }.ToJson());
        return account.UserId;
    }

    /// <summary>
    /// The clinician acts as the creator, so clinicianId must come from an account made earlier.
    /// The client is then recorded twice: in its own user record through registeredBy, and as a
    /// full name under the clinician's clients.
    /// </summary>
    public string AddClient(string email, string password, string clinicianId, string firstName, string lastName)
    {
        var account = admin.CreateClientAccount(Actor.User(clinicianId), email, admin.HashPassword(password));
        Seed("users/" + account.UserId, new User { userType = "client", firstName = firstName, lastName = lastName, email = account.Email, registeredBy = clinicianId }.ToJson());
        Seed("clinicians/" + clinicianId + "/clients/" + account.UserId, JsonValue.Create(firstName + " " + lastName).ToJsonString());
        return account.UserId;
    }

    public void Dispose()
    {
        Embedded.Dispose();
        admin.Dispose();
    }
}
