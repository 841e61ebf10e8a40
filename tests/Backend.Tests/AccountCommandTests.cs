/*
 * Tests the command that creates clinician accounts from the command line. Run passes arguments
 * and standard input to AccountCommand and captures the exit code and both output streams. The
 * results are then checked by opening a BackendFixture on the same folder, so an account counts as
 * created only if it was stored there. The folder is new for each test and removed afterwards.
 */
using Movra.Backend.Admin;
using MovraConnect;

namespace Movra.Backend.Tests;

public sealed class AccountCommandTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string dir => folder.Path;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The password comes from stdin, as a line of text, and not from an argument. The command gets
    /// in-memory readers and writers, so nothing touches the real console.
    /// </summary>
    private (int Code, string Out, string Err) Run(string stdin, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AccountCommand.Run(args, new StringReader(stdin), stdout, stderr, dir);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void AddClinicianCreatesAnAccountThatSignsIn()
    {
        var (code, output, _) = Run("a-good-password\n", "account", "add-clinician", "--email", "Dr.Who@Clinic.org", "--first", "Ada", "--last", "Lovelace");
        Assert.Equal(0, code);
        // The address was given with capitals and must come back in lower case, the form used to
        // sign in below.
        Assert.Contains("dr.who@clinic.org", output);
        // The password must not be repeated in what the command prints.
        Assert.DoesNotContain("a-good-password", output);

        // Opened only once the command has returned, so what it finds was read from the folder and
        // not from shared memory.
        using var f = new BackendFixture(dir);
        string id = f.SignIn("dr.who@clinic.org", "a-good-password");
        var user = f.Await(f.Root.Child("users/" + id).GetValueAsync()).Result;
        Assert.Equal("clinician", user.Child("userType").Value);
        Assert.Equal("Ada", user.Child("firstName").Value);
        Assert.Equal("Lovelace", user.Child("lastName").Value);
        Assert.Equal("dr.who@clinic.org", user.Child("email").Value);
        Assert.Equal("", user.Child("registeredBy").Value);
        // Only the type is checked, as the value is not fixed. IsType is exact, so an int or a
        // double would fail.
        Assert.IsType<long>(user.Child("lastSignIn").Value);
        Assert.Equal("clinician", f.Backend.Core.FindAccount(id)?.Role);
    }


    /// <summary>
    /// Code 2 means the arguments were wrong; code 1 means they were understood but the account was
    /// refused. Empty input is treated like a password that is too short. The --password row also
    /// lacks the names, yet the unexpected argument is what gets reported.
    /// </summary>
    [Theory]
    [InlineData("pw-long-enough\n", 2, "--email is required", "account", "add-clinician", "--first", "A", "--last", "B")]
    [InlineData("pw-long-enough\n", 2, "unexpected argument \"--password\"", "account", "add-clinician", "--email", "a@b.c", "--password", "x")]
    [InlineData("pw-long-enough\n", 2, "usage", "account", "remove")]
    [InlineData("short\n", 1, "at least 8 characters", "account", "add-clinician", "--email", "a@b.c", "--first", "A", "--last", "B")]
    [InlineData("", 1, "at least 8 characters", "account", "add-clinician", "--email", "a@b.c", "--first", "A", "--last", "B")]
    [InlineData("pw-long-enough\n", 1, AuthMessages.BadEmail, "account", "add-clinician", "--email", "nope", "--first", "A", "--last", "B")]
    public void BadUsageIsExplainedAndCreatesNothing(string stdin, int expectedCode, string message, params string[] args)
    {
        var (code, _, err) = Run(stdin, args);
        Assert.Equal(expectedCode, code);
        Assert.Contains(message, err);
        // With no folder there is nothing stored to look at. Otherwise the dump is searched for
        // "users" with its quotes, so that it matches the node's key and not a word inside other
        // text.
        if (Directory.Exists(dir))
        {
            using var f = new BackendFixture(dir);
            var users = f.Dump();
            Assert.DoesNotContain("\"users\"", users);
        }
    }

    [Fact]
    public void ATakenAddressIsReportedWithTheBackendsText()
    {
        Assert.Equal(0, Run("password-1\n", "account", "add-clinician", "--email", "a@b.c", "--first", "A", "--last", "B").Code);
        // The second address differs only in case and still counts as taken. The two runs share
        // nothing but the folder, so the clash is found in stored data.
        var (code, _, err) = Run("password-2\n", "account", "add-clinician", "--email", "A@B.C", "--first", "A", "--last", "B");
        Assert.Equal(1, code);
        Assert.Contains(AuthMessages.EmailInUse, err);
    }
}
