using Microsoft.Extensions.Logging;
using Movra.Backend;
using Movra.Backend.Accounts;
using Movra.Backend.Rules;
using Movra.Common.Logging;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.App.Screens.Login;

/// <summary>
/// The first-start offer's access to the embedded backend: whether any clinician account exists, and making the
/// first one with its user record. Only clinicians can register clients, and on a new installation nobody else
/// could make that first account. Work runs off the main thread (password hashing is slow by design); answers
/// come back through the main-thread dispatcher.
/// </summary>
public sealed class ClinicianAccountSetup : IDisposable
{
    /// <summary>Shortest password accepted for a clinician account.</summary>
    public const int MinimumPasswordLength = 8;

    /// <summary>The answer when a clinician account appeared after the offer was made.</summary>
    public const string AlreadySetUp = "A clinician account already exists on this computer. Please sign in with it.";

    private readonly BackendOptions options;
    private readonly MainThreadDispatcher dispatcher;
    private readonly ILogger log = AppLog.For<ClinicianAccountSetup>();
    private readonly object gate = new();
    private BackendCore? core;
    private bool disposed;

    public ClinicianAccountSetup(BackendOptions options, MainThreadDispatcher dispatcher)
    {
        this.options = options;
        this.dispatcher = dispatcher;
    }

    /// <summary>Answers on the main thread whether a clinician account exists (true on failure, so no offer is made wrongly).</summary>
    public void HasClinicianAccount(Action<bool> answer) => Run(c => c.HasClinicianAccount(), answer, e =>
    {
        log.LogError("Could not check for a clinician account: {Error}", e.Message);
        answer(true);
    });

    /// <summary>
    /// Creates a clinician account and its user record; <paramref name="done"/> gets null on success or the
    /// message to show. The names and address are checked first; the password is never logged.
    /// </summary>
    public void CreateClinician(string firstName, string lastName, string email, string password, Action<string?> done)
    {
        string first = firstName.Trim(), last = lastName.Trim(), address = email.Trim();
        Run(c =>
        {
            // Checked again here, next to the creation: the offer is only for an installation without any clinician.
            if (c.HasClinicianAccount()) return (string?)AlreadySetUp;
            var account = c.CreateClinicianAccount(address, password);
            var user = new User
            {
                userType = AccountRoles.Clinician,
                firstName = first,
                lastName = last,
                email = account.Email,
                lastSignIn = RecordTime.UnixTimeNow(),
                profilePhotoUrl = c.Options.DefaultAvatarUrl,
            };
            c.SetRawJson(Actor.Administrator, "users/" + account.UserId, user.ToJson());
            log.LogInformation("Clinician account created for {Email}", account.Email);
            return (string?)null;
        }, done, e => done(e is BackendException ? e.Message : "The account could not be created: " + e.Message));
    }

    private void Run<T>(Func<BackendCore, T> work, Action<T> answer, Action<Exception> fail)
    {
        Task.Run(() =>
        {
            try
            {
                T result;
                lock (gate)
                {
                    ObjectDisposedException.ThrowIf(disposed, this);
                    core ??= BackendCore.Open(options);
                    result = work(core);
                }
                dispatcher.Post(() => answer(result));
            }
            catch (Exception e)
            {
                dispatcher.Post(() => fail(e));
            }
        });
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            core?.Dispose();
            core = null;
        }
    }
}
