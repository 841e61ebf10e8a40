/*
 * Binds one app name to a sign-in state, a database and a storage built over the backend passed
 * in.
 */
using MovraConnect;

namespace Movra.Backend.Embedded;

/// <summary>One app of the embedded backend: its own sign-in state over the shared store.</summary>
internal sealed class EmbeddedApp : ICloudApp
{
    public EmbeddedApp(EmbeddedBackend backend, string name, bool persistSignIn, CloudUser? restoredUser)
    {
        Name = name;
        DatabaseUrl = backend.Options.DatabaseUrl;
        // The database takes its actor from this same object on each call, so a sign-in affects
        // later operations.
        var auth = new EmbeddedAuth(backend, name, persistSignIn, restoredUser);
        Auth = auth;
        Database = new EmbeddedDatabase(backend, auth);
        Storage = new EmbeddedStorage(backend, auth);
    }

    public string Name { get; }
    public string DatabaseUrl { get; }
    public ICloudAuth Auth { get; }
    public ICloudDatabase Database { get; }
    public ICloudStorage Storage { get; }
}
