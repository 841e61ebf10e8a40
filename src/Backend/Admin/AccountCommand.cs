using System.Text;
using System.Text.Json;
using Movra.Backend.Rules;

namespace Movra.Backend.Admin;

/// <summary>
/// The administration command "account": <c>account add-clinician --email ADDRESS --first NAME --last NAME</c>
/// creates a clinician account in the data folder's backend. The password is read from the first line of
/// standard input, never from the command line, so it stays out of shell history and process lists.
/// </summary>
public static class AccountCommand
{
    private const string Usage = "usage: account add-clinician --email ADDRESS --first NAME --last NAME  (the password is read from standard input)";

    /// <summary>Runs the command; <paramref name="args"/> start with "account". Returns 0 on success, 1 on failure, 2 on bad usage.</summary>
    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr, string dataDir)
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
            using var core = BackendCore.Open(new BackendOptions { DataDirectory = dataDir });
            var account = core.CreateClinicianAccount(values["--email"], password);
            core.SetRawJson(Actor.Administrator, "users/" + account.UserId,
                UserJson(values["--first"].Trim(), values["--last"].Trim(), account.Email, core.Options.DefaultAvatarUrl));
            stdout.WriteLine($"Clinician account created: {account.Email} (user id {account.UserId})");
            return 0;
        }
        catch (BackendException e)
        {
            stderr.WriteLine("account: " + e.Message);
            return 1;
        }
    }

    // The user record in its stored form, keys in their fixed order.
    private static string UserJson(string first, string last, string email, string avatar)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("userType", "clinician");
            w.WriteString("firstName", first);
            w.WriteString("lastName", last);
            w.WriteString("userName", "");
            w.WriteString("email", email);
            w.WriteString("registeredBy", "");
            w.WriteNumber("lastSignIn", (long)(DateTime.Now - DateTime.UnixEpoch).TotalSeconds);
            w.WriteString("profilePhotoUrl", avatar);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
