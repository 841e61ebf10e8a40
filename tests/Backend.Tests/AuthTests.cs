/*
 * Exercises sign-in, sign-out, account creation and restored sessions through a fresh
 * BackendFixture, which xUnit builds and disposes once per test case. Calls return tasks that
 * finish only while the fixture steps frames, so the tests go through Await, Until or Drain before
 * they look at results. Two apps of one backend matter here: the default app holds the clinician's
 * sign-in, while "secondary" creates client accounts without disturbing it.
 */
using MovraConnect;

namespace Movra.Backend.Tests;

public sealed class AuthTests : IDisposable
{
    private readonly BackendFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData("nobody@movra.local", BackendFixture.ClinicianPassword, AuthMessages.UserNotFound)]
    [InlineData("dr@clinic.org", "not-the-password", AuthMessages.WrongPassword)]
    [InlineData("DR@Clinic.org", "", AuthMessages.WrongPassword)]
    [InlineData("not-an-address", "x", AuthMessages.BadEmail)]
    public void FailedSignInsCarryTheExactTexts(string email, string password, string message)
    {
        f.AddClinician("dr@clinic.org");
        int events = 0;
        f.App.Auth.StateChanged += () => events++;
        var t = f.Await(f.App.Auth.SignInWithEmailAndPassword(email, password));
        Assert.True(t.IsFaulted);
        Assert.Equal(message, t.FaultMessage);
        Assert.Null(f.App.Auth.CurrentUser);
        Assert.Equal(0, events);
    }

    [Fact]
    public void SigningInAndOutRaisesTheStateEventOnTheMainThread()
    {
        string id = f.AddClinician("dr@clinic.org");
        var seen = new List<string?>();
        f.App.Auth.StateChanged += () =>
        {
            Assert.True(f.Scheduler.Dispatcher.IsMainThread);
            seen.Add(f.App.Auth.CurrentUser?.UserId);
        };
        Assert.Equal(id, f.SignIn("Dr@Clinic.org"));
        f.App.Auth.SignOut();
        // State events arrive while frames are stepped, so the sign-out's null entry may not be in
        // the list when SignOut returns.
        f.Until(() => seen.Count == 2);
        Assert.Equal(new[] { id, null }, seen);
    }

    [Fact]
    public void ASecondAppCreatesAClientWithoutSigningTheClinicianOut()
    {
        string dr = f.AddClinician("dr@clinic.org");
        f.SignIn("dr@clinic.org");
        var second = f.Backend.CreateApp("secondary");
        Assert.Same(second, f.Backend.CreateApp("secondary"));

        var t = f.Await(second.Auth.CreateUserWithEmailAndPassword("kim@movra.local", "shared-pass"));

        Assert.True(t.IsCompletedSuccessfully, t.FaultMessage);
        Assert.NotEmpty(t.Result.UserId);
        // Creating an account also signs the new user in, but only on the app that made the call.
        Assert.Equal(t.Result, second.Auth.CurrentUser);
        Assert.Equal(dr, f.App.Auth.CurrentUser?.UserId);
        // The call went through the second app, yet the account records the default app's
        // clinician as its registrar.
        Assert.Equal(dr, f.Backend.Core.FindAccount(t.Result.UserId)?.RegisteredBy);
    }

    [Fact]
    public void ADuplicateAccountIsRefusedWithTheExactText()
    {
        f.AddClinician("dr@clinic.org");
        f.SignIn("dr@clinic.org");
        f.AddClient("kim@movra.local");
        var second = f.Backend.CreateApp("secondary");
        var t = f.Await(second.Auth.CreateUserWithEmailAndPassword("KIM@movra.local", "shared-pass"));
        Assert.Equal(AuthMessages.EmailInUse, t.FaultMessage);
        Assert.Null(second.Auth.CurrentUser);
    }

    [Fact]
    public void OnlyASignedInClinicianMayCreateAccounts()
    {
        var second = f.Backend.CreateApp("secondary");
        var nobody = f.Await(second.Auth.CreateUserWithEmailAndPassword("kim@movra.local", "shared-pass"));
        Assert.Equal(AuthMessages.NotAllowedToCreate, nobody.FaultMessage);

        f.AddClinician("dr@clinic.org");
        f.SignIn("dr@clinic.org");
        f.AddClient("kim@movra.local", "shared-pass");
        f.SignIn("kim@movra.local", "shared-pass");
        // AddClient signs "secondary" out again, so the refusal follows from the client now signed
        // in to the default app.
        var byClient = f.Await(second.Auth.CreateUserWithEmailAndPassword("lee@movra.local", "shared-pass"));
        Assert.Equal(AuthMessages.NotAllowedToCreate, byClient.FaultMessage);
    }

    [Fact]
    public void AShortPasswordIsRefused()
    {
        f.AddClinician("dr@clinic.org");
        f.SignIn("dr@clinic.org");
        // Five characters are too few; "shared-pass" is accepted in the tests above.
        var t = f.Await(f.Backend.CreateApp("secondary").Auth.CreateUserWithEmailAndPassword("kim@movra.local", "12345"));
        Assert.Equal(AuthMessages.WeakPassword, t.FaultMessage);
    }

    [Fact]
    public void TheDefaultAppsSignInIsRestoredAtStart()
    {
        string id = f.AddClinician("dr@clinic.org");
        f.SignIn("dr@clinic.org");
        f.Drain();
        f.Reopen();
        int events = 0;
        // Reopen replaces the backend, so f.App is a new object and needs a new handler. The
        // restored user is readable before any frame is stepped, while the event comes during
        // stepping.
        f.App.Auth.StateChanged += () => events++;
        Assert.Equal(id, f.App.Auth.CurrentUser?.UserId);
        f.Until(() => events == 1);

        f.App.Auth.SignOut();
        f.Drain();
        f.Reopen();
        Assert.Null(f.App.Auth.CurrentUser);
    }
}
