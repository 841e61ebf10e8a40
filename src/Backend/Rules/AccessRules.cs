using Movra.Backend.Accounts;

namespace Movra.Backend.Rules;

/// <summary>What is done at a path.</summary>
public enum Access
{
    Read,
    Write,
}

/// <summary>
/// Who may read and write where, deny by default. Catalogues are readable by anyone and written only by the
/// administrator. The nodes of an account (its user record, client profile, prescriptions, preferences,
/// older preferences and sessions) belong to that account and to the clinician who registered it; a
/// clinician's own list of clients belongs to him alone. A path above these (such as "users") and any
/// other top-level key is the administrator's. The same table guards the database and file storage.
/// </summary>
public sealed class AccessRules
{
    private enum Scope
    {
        Catalogue,
        AccountAndRegistrar,
        AccountOnly,
    }

    private static readonly Dictionary<string, Scope> DatabaseTable = new()
    {
        ["pluginVersion"] = Scope.Catalogue,
        ["games"] = Scope.Catalogue,
        ["exercises"] = Scope.Catalogue,
        ["workouts"] = Scope.Catalogue,
        ["users"] = Scope.AccountAndRegistrar,
        ["clients"] = Scope.AccountAndRegistrar,
        ["prescriptions"] = Scope.AccountAndRegistrar,
        ["interAppDatastore"] = Scope.AccountAndRegistrar,
        ["sessions"] = Scope.AccountAndRegistrar,
        ["clinicians"] = Scope.AccountOnly,
    };

    private static readonly Dictionary<string, Scope> StorageTable = new()
    {
        ["images"] = Scope.Catalogue,
        ["sessions"] = Scope.AccountAndRegistrar,
    };

    private readonly Func<string, Account?> findAccount;

    /// <param name="findAccount">The account of a user id, or null; the registrar is read from it.</param>
    public AccessRules(Func<string, Account?> findAccount) => this.findAccount = findAccount;

    /// <summary>True when <paramref name="actor"/> may do <paramref name="access"/> at the database path <paramref name="path"/>.</summary>
    public bool AllowsDatabase(Actor actor, Access access, string path) => Allows(DatabaseTable, actor, access, path);

    /// <summary>True when <paramref name="actor"/> may do <paramref name="access"/> to the stored file at <paramref name="path"/>.</summary>
    public bool AllowsStorage(Actor actor, Access access, string path) => Allows(StorageTable, actor, access, path);

    private bool Allows(Dictionary<string, Scope> table, Actor actor, Access access, string path)
    {
        if (actor.IsAdministrator) return true;
        int slash = path.IndexOf('/');
        string top = slash < 0 ? path : path[..slash];
        if (!table.TryGetValue(top, out var scope)) return false;
        if (scope == Scope.Catalogue) return access == Access.Read;

        if (actor.UserId is null || slash < 0) return false;
        int next = path.IndexOf('/', slash + 1);
        string owner = next < 0 ? path[(slash + 1)..] : path[(slash + 1)..next];
        if (owner == actor.UserId) return true;
        if (scope == Scope.AccountOnly) return false;
        var account = findAccount(owner);
        return account is { RegisteredBy: { } registrar } && registrar == actor.UserId;
    }
}
