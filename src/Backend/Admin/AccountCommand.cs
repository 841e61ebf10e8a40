using Movra.Backend.Rules;
using MovraConnect;

namespace Movra.Backend.Admin;

/// <summary>
/// The administration command "account": <c>account add-clinician --email ADDRESS --first NAME --last NAME</c>
/// creates a clinician account in the data folder's backend. The password is read from the first line of
/// standard input, never from the command line, so it stays out of shell history and process lists.
/// </summary>
public static class AccountCommand
{
    private const string Usage = "usage: account add-clinician --email ADDRESS --first NAME --last NAME  (the password is read from standard input)";

    /// <summary>Runs the command against the backend of <paramref name="dataDir"/> with default settings.</summary>
    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr, string dataDir) =>
        Run(args, stdin, stdout, stderr, new BackendOptions { DataDirectory = dataDir });

    /// <summary>
    /// Runs the command; <paramref name="args"/> may start with "account". The backend is opened with
    /// <paramref name="options"/>, so the account sees the same deployment settings as the app.
    /// Returns 0 on success, 1 on failure, 2 on bad usage.
    /// </summary>
    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr, BackendOptions options)
    {
        var rest = args.Length > 0 && args[0] == "account" ? args[1..] : args;
        if (rest.Length == 0 || rest[0] != "add-clinician")
        {
            stderr.WriteLine(Usage);
            return 2;
        }
        var values = new Dictionary<string, string>();
        for (int i = 1; i < rest.Length; i++)
        {
            if (rest[i] is not ("--email" or "--first" or "--last") || i + 1 >= rest.Length)
            {
                stderr.WriteLine($"account: unexpected argument \"{rest[i]}\"");
                stderr.WriteLine(Usage);
                return 2;
            }
            values[rest[i]] = rest[++i];
        }
        foreach (var required in new[] { "--email", "--first", "--last" })
        {
            if (!values.TryGetValue(required, out var v) || v.Trim().Length == 0)
            {
                stderr.WriteLine($"account: {required} is required");
                stderr.WriteLine(Usage);
                return 2;
            }
        }
        string password = stdin.ReadLine() ?? "";
        if (password.Length < 8)
        {
            stderr.WriteLine("account: the password (first line of standard input) must have at least 8 characters");
            return 1;
        }

        try
        {
            using var core = BackendCore.Open(options);
            var account = core.CreateClinicianAccount(values["--email"], password);
            core.SetRawJson(Actor.Administrator, "users/" + account.UserId,
                new User
                {
                    userType = "clinician",
                    firstName = values["--first"].Trim(),
                    lastName = values["--last"].Trim(),
                    email = account.Email,
                    lastSignIn = RecordTime.UnixTimeNow(),
                    profilePhotoUrl = core.Options.DefaultAvatarUrl,
                }.ToJson());
            stdout.WriteLine($"Clinician account created: {account.Email} (user id {account.UserId})");
            return 0;
        }
        catch (BackendException e)
        {
            stderr.WriteLine("account: " + e.Message);
            return 1;
        }
    }
}
