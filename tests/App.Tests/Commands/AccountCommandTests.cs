/*
 * Drives the "account" admin command in-process, then reopens the backend over the same folder to
 * see what was really stored. Run builds a new configuration and context on each call, so two
 * calls in one test share state only through the temporary directory. xUnit makes a new instance
 * per test case, theory rows included, so each case starts with an empty directory and Dispose
 * deletes it afterwards.
 */
using Microsoft.Extensions.Configuration;
using Movra.App.Commands;
using Movra.App.Shell;
using Movra.Backend;
using Movra.Backend.Rules;
using Movra.Engine.Platform;

namespace Movra.App.Tests.Commands;

public sealed class AccountCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("movra-account-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (int Code, string Out, string Error) Run(string stdin, params string[] args)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Backend:DefaultAvatarUrl"] = "https://clinic.example/avatar.png",
            ["Backend:PasswordIterations"] = "100000",
        }).Build();
        var folders = new AppFolders(dir, dir);
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(AdminCommandRegistry.CreateDefault().TryGet("account", out var command));
        int code = command.Run(args, new AdminContext(config, folders, new StringReader(stdin), output, error));
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Add_clinician_creates_the_account_with_the_apps_backend_settings_and_refuses_a_duplicate()
    {
        var first = Run("a-long-secret\n", "add-clinician", "--email", "dr@clinic.example", "--first", "Ada", "--last", "Byron");
        Assert.Equal(0, first.Code);
        Assert.DoesNotContain("a-long-secret", first.Out + first.Error);

        // These options come from an empty configuration, so the avatar address asserted below can
        // only have come from the record the command wrote.
        var options = BackendSettings.From(new ConfigurationBuilder().Build(), new AppFolders(dir, dir));
        // The block disposes the backend before the second Run opens the same folder.
        using (var core = BackendCore.Open(options))
        {
            var account = core.SignIn("dr@clinic.example", "a-long-secret");
            var user = core.Read(Actor.Administrator, "users/" + account.UserId)!;
            Assert.Equal("clinician", (string?)user["userType"]);
            // The deployment's avatar setting reached the record: the command opened the backend as the app does.
            Assert.Equal("https://clinic.example/avatar.png", (string?)user["profilePhotoUrl"]);
        }

        var again = Run("another-secret\n", "add-clinician", "--email", "dr@clinic.example", "--first", "Ada", "--last", "Byron");
        Assert.Equal(1, again.Code);
        Assert.Contains("The email address is already in use by another account.", again.Error);
    }

    /// <summary>
    /// Code 2 marks bad usage: the first row lacks --last and the second names an unknown action.
    /// The third row is complete, but its five-character password is refused, which gives code 1
    /// like the duplicate address.
    /// </summary>
    [Theory]
    [InlineData("a-long-secret\n", new[] { "add-clinician", "--email", "dr@clinic.example", "--first", "Ada" }, 2)]
    [InlineData("a-long-secret\n", new[] { "remove-everything" }, 2)]
    [InlineData("short\n", new[] { "add-clinician", "--email", "dr@clinic.example", "--first", "Ada", "--last", "B" }, 1)]
    public void Bad_usage_or_a_short_password_creates_nothing(string stdin, string[] args, int expectedCode)
    {
        Assert.Equal(expectedCode, Run(stdin, args).Code);
        var options = BackendSettings.From(new ConfigurationBuilder().Build(), new AppFolders(dir, dir));
        using var core = BackendCore.Open(options);
        // Checked in the store because an exit code alone would not show an account written before
        // the failure.
        Assert.False(core.HasClinicianAccount());
    }
}
