using MovraConnect;

namespace Movra.Backend.Embedded;

/// <summary>
/// The sign-in state of one app. Password hashing runs on the thread pool, the account lookups on the
/// backend's worker, and the state itself changes only on the main thread. Accounts are created only on
/// behalf of the clinician signed in to the default app; the default app's sign-in survives a restart.
/// </summary>
internal sealed class EmbeddedAuth : ICloudAuth
{
    private readonly EmbeddedBackend backend;
    private readonly string appName;
    private readonly bool persistSignIn;

    public EmbeddedAuth(EmbeddedBackend backend, string appName, bool persistSignIn, CloudUser? restoredUser)
    {
        this.backend = backend;
        this.appName = appName;
        this.persistSignIn = persistSignIn;
        CurrentUser = restoredUser;
        if (restoredUser is not null) backend.Dispatcher.Post(() => StateChanged?.Invoke());
    }

    public event Action? StateChanged;

    public CloudUser? CurrentUser { get; private set; }

    public CloudTask<CloudUser> SignInWithEmailAndPassword(string email, string password)
    {
        var source = new CloudTaskSource<CloudUser>(backend.Dispatcher);
        backend.Worker.Enqueue(() =>
        {
            SignInCandidate candidate;
            try { candidate = backend.Core.FindForSignIn(email); }
            catch (Exception e)
            {
                source.PostFault(backend.FaultMessage(e));
                return;
            }
            Task.Run(() =>
            {
                try
                {
                    var account = BackendCore.VerifySignIn(candidate, password);
                    var user = new CloudUser(account.UserId, account.Email);
                    backend.Dispatcher.Post(() => Become(user, source));
                }
                catch (Exception e) { source.PostFault(backend.FaultMessage(e)); }
            });
        });
        return source.Task;
    }

    public CloudTask<CloudUser> CreateUserWithEmailAndPassword(string email, string password)
    {
        var source = new CloudTaskSource<CloudUser>(backend.Dispatcher);
        // The registering clinician is whoever is signed in to the default app when the request is made.
        var sponsor = EmbeddedBackend.ActorOf(backend.DefaultApp.Auth.CurrentUser);
        Task.Run(() =>
        {
            (byte[] Hash, byte[] Salt) hash;
            try { hash = backend.Core.HashPassword(password); }
            catch (Exception e)
            {
                source.PostFault(backend.FaultMessage(e));
                return;
            }
            backend.Worker.Enqueue(() =>
            {
                try
                {
                    var account = backend.Core.CreateClientAccount(sponsor, email, hash);
                    var user = new CloudUser(account.UserId, account.Email);
                    backend.Dispatcher.Post(() => Become(user, source));
                }
                catch (Exception e) { source.PostFault(backend.FaultMessage(e)); }
            });
        });
        return source.Task;
    }

    public void SignOut()
    {
        if (CurrentUser is null) return;
        CurrentUser = null;
        Persist(null);
        backend.Dispatcher.Post(() => StateChanged?.Invoke());
    }

    // On the main thread: the new user is current before the task completes, and the event follows.
    private void Become(CloudUser user, CloudTaskSource<CloudUser> source)
    {
        CurrentUser = user;
        Persist(user.UserId);
        source.SetResult(user);
        StateChanged?.Invoke();
    }

    private void Persist(string? userId)
    {
        if (!persistSignIn) return;
        backend.Worker.Enqueue(() => backend.Core.SaveSignIn(appName, userId));
    }
}
