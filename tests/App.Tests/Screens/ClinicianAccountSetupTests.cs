/*
 * Tests how the first clinician account is made and refused, using a setup object over its own
 * temporary data folder. Requests are answered through a dispatcher bound to the test thread, so
 * HasClinician and Create start a request and then pump until its callback has run. Results are
 * checked through those answers and by opening a second backend core on the same folder.
 */
using System.Diagnostics;
using Movra.App.Screens.Login;
using Movra.Backend;
using Movra.Backend.Rules;
using Movra.Common.Scheduling;

namespace Movra.App.Tests.Screens;

/// <summary>The first-start offer's backend side, over a fresh data folder.</summary>
public sealed class ClinicianAccountSetupTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "movra-setup-" + Guid.NewGuid().ToString("N"));
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly BackendOptions options;
    private readonly ClinicianAccountSetup setup;

    public ClinicianAccountSetupTests()
    {
        // Pump runs callbacks on the test thread, so the dispatcher is bound to it before any
        // request is made.
        dispatcher.BindToCurrentThread();
        options = new BackendOptions { DataDirectory = dir, PasswordIterations = 100_000 };
        setup = new ClinicianAccountSetup(options, dispatcher);
    }

    public void Dispose()
    {
        // Disposed before the folder is deleted, so the setup is finished with its files first.
        setup.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Runs posted work until <paramref name="answered"/> holds; the work itself runs on a pool thread.</summary>
    private void Pump(Func<bool> answered)
    {
        var watch = Stopwatch.StartNew();
        while (!answered())
        {
            // Checked on each pass, so a lost answer fails the test after 30 s instead of hanging
            // it.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "no answer from the backend");
            dispatcher.RunPending();
            Thread.Yield();
        }
    }

    private bool? HasClinician()
    {
        // Null means not answered yet, since both true and false are real answers.
        bool? answer = null;
        setup.HasClinicianAccount(a => answer = a);
        Pump(() => answer != null);
        return answer;
    }

    private string? Create(string first, string last, string email, string password)
    {
        // Null is the success answer, so a marker text has to stand for "not answered yet".
        string? error = "pending";
        setup.CreateClinician(first, last, email, password, e => error = e);
        Pump(() => error != "pending");
        return error;
    }

    [Fact]
    public void A_new_installation_has_no_clinician_until_the_first_is_made_with_its_user_record()
    {
        Assert.False(HasClinician());

        Assert.Null(Create(" Ada ", "Lovelace", "Ada@Clinic.test", "engine-42"));

        Assert.True(HasClinician());
        using var core = BackendCore.Open(options);
        var account = core.SignIn("ada@clinic.test", "engine-42");
        var user = core.Read(Actor.Administrator, "users/" + account.UserId)!;
        Assert.Equal("clinician", (string?)user["userType"]);
        Assert.Equal("Ada", (string?)user["firstName"]);
        Assert.Equal("ada@clinic.test", (string?)user["email"]);
    }

    [Fact]
    public void Once_a_clinician_exists_the_offer_makes_no_second_account()
    {
        Assert.Null(Create("Ada", "Lovelace", "ada@clinic.test", "engine-42"));

        // The details are valid in themselves, so the refusal comes from the existing account.
        Assert.Equal(ClinicianAccountSetup.AlreadySetUp, Create("Eve", "Intruder", "eve@clinic.test", "password-1"));

        using var core = BackendCore.Open(options);
        // A failed sign-in shows that the refused request left no account behind.
        Assert.Throws<BackendException>(() => core.SignIn("eve@clinic.test", "password-1"));
    }

    /// <summary>
    /// Each row spoils one value and keeps the other good, so either fault alone must stop the
    /// account.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", "engine-42")]
    [InlineData("ada@clinic.test", "short")]
    public void A_bad_address_or_password_is_answered_with_the_backend_message_and_nothing_is_made(string email, string password)
    {
        var error = Create("Ada", "Lovelace", email, password);

        Assert.False(string.IsNullOrEmpty(error));
        Assert.False(HasClinician());
    }
}
