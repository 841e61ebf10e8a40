using System.Globalization;
using Microsoft.Extensions.Logging;

namespace MovraConnect;

// Creating a client account on behalf of the signed-in clinician. The account is made on a second app so
// that the clinician stays signed in on the default one; the records are then written as the clinician.
public sealed partial class CloudConnect
{
    /// <summary>Message when the backend made the account but reports no user for it.</summary>
    public const string CREATE_CLIENT_FAILED = "Failed to create new client, please try again!";

    /// <summary>Message when the clinician's entry or the user record of the new client could not be written.</summary>
    public const string INSERT_CLIENT_DATA_FAILED = "Failed insert new user's data into Users collection, please try again!";

    /// <summary>
    /// Creates the account <paramref name="username"/> (lower case) at the client domain with the shared client
    /// password, the clinician's entry for it, its user and client records and its default prescription.
    /// Success hands back (client id, prescription id, prescription); failure a message for the user.
    /// </summary>
    public void AddNewClient(string username, string firstName, string lastName, int age,
        Action<string, string, Prescription> successCallback, Action<string> errorCallback)
    {
        if (auth2 == null || reference2 == null)
        {
            var second = backend.CreateApp(SECOND_APP_NAME);
            auth2 = second.Auth;
            reference2 = second.Database.RootReference;
        }
        var secondAuth = auth2;
        var secondRoot = reference2;
        string? clinicianId = userId;
        string email = username + options.UsernameEmailDomain;

        secondAuth.CreateUserWithEmailAndPassword(email, options.SharedClientPassword).ContinueWith(created =>
        {
            if (!created.IsCompletedSuccessfully)
            {
                string message = created.IsCanceled ? "The operation was cancelled." : created.FaultMessage ?? "";
                LogNewClient("[!] AddNewClient - create user - Error: " + message);
                errorCallback(message.Replace("email address", "username"));
                return;
            }

            string? newId = secondAuth.CurrentUser?.UserId;
            if (string.IsNullOrEmpty(newId) || clinicianId == null)
            {
                errorCallback(CREATE_CLIENT_FAILED);
                secondAuth.SignOut();
                return;
            }

            LogNewClient("*** User Created " + newId);
            Set("clinicians/" + clinicianId + "/clients/" + newId, firstName + " " + lastName).ContinueWith(entry =>
            {
                if (!entry.IsCompletedSuccessfully)
                {
                    LogNewClient("[!] AddNewClient 1 - add client to clinician - Error: " + ErrorOf(entry));
                    errorCallback(INSERT_CLIENT_DATA_FAILED);
                    secondAuth.SignOut();
                    return;
                }
                LogNewClient("*** AddNewClient 1 - add client to clinician - Done");

                var user = new User
                {
                    email = email,
                    userName = username,
                    firstName = firstName,
                    lastName = lastName,
                    registeredBy = clinicianId,
                    userType = "client",
                    lastSignIn = NetworkManager.UnixTimeNow(),
                    profilePhotoUrl = options.DefaultAvatarUrl,
                };
                SetRaw("users/" + newId, user.ToJson()).ContinueWith(userWrite =>
                {
                    if (!userWrite.IsCompletedSuccessfully)
                    {
                        LogNewClient("[!] AddNewClient 2 - add user info - Error: " + ErrorOf(userWrite));
                        errorCallback(INSERT_CLIENT_DATA_FAILED);
                        secondAuth.SignOut();
                        return;
                    }
                    LogNewClient("*** AddNewClient 2 - add user info - Done");
                    WriteClientAndDefaultPrescription(newId, clinicianId, firstName, lastName, age, secondRoot, successCallback);
                    secondAuth.SignOut();
                });
            });
        });
    }

    private void WriteClientAndDefaultPrescription(string newId, string clinicianId, string firstName, string lastName, int age,
        IDatabaseReference secondRoot, Action<string, string, Prescription> successCallback)
    {
        var client = new Client
        {
            firstName = firstName,
            lastName = lastName,
            dob = RecordTime.Today(time).AddYears(-Math.Clamp(age, 0, 999)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            clinician = clinicianId,
        };
        SetRaw("clients/" + newId, client.ToJson()).ContinueWith(t => LogNewClient(t.IsCompletedSuccessfully
            ? "*** AddNewClient 3 - add client info - Done"
            : "[!] AddNewClient 3 - add client info - Error: " + ErrorOf(t)));

        var prsc = Prescription.CreateDefaultPrescription(newId, clinicianId, time);
        string key = secondRoot.Child("prescriptions/" + newId).Push().Key!;
        SetRaw("prescriptions/" + newId + "/" + key, prsc.ToJson()).ContinueWith(t => LogNewClient(t.IsCompletedSuccessfully
            ? "*** AddNewClient 4 - add default prsc - Done"
            : "[!] AddNewClient 4 - add default prsc - Error: " + ErrorOf(t)));

        successCallback(newId, key, prsc);
    }

    private static string ErrorOf(CloudTask task) => task.IsCanceled ? "The operation was cancelled." : task.FaultMessage ?? "";

    // Every line of account creation, "Done" ones included, goes out at error level so it stands out in the log.
    private void LogNewClient(string line)
    {
        if (debugMode) log.LogError(line);
    }
}
