/*
 * Tests who may read or write which path in the database and in file storage. Each row names an
 * actor, an access, a path and the expected answer; ActorNamed turns the name into an Actor, and
 * one shared AccessRules decides. The rules get accounts through a lookup function, so no backend
 * or stored data is needed. The fixed accounts below form two separate groups, which lets the rows
 * check access inside a group and across them.
 */
using Movra.Backend.Accounts;
using Movra.Backend.Rules;

namespace Movra.Backend.Tests;

/// <summary>
/// Who may do what where. Clinicians "drA" and "drB"; "a1" and "a2" are clients registered by drA,
/// "b1" by drB.
/// </summary>
public class AccessRulesTests
{
    /// <summary>
    /// The last argument is the id of the clinician who registered the client, and null for
    /// clinicians themselves. It alone separates the groups: drA may read prescriptions/a1 because
    /// a1's account names drA, while drB is refused.
    /// </summary>
    private static readonly Dictionary<string, Account> Accounts = new()
    {
        ["drA"] = new("drA", "a@x.org", AccountRoles.Clinician, null),
        ["drB"] = new("drB", "b@x.org", AccountRoles.Clinician, null),
        ["a1"] = new("a1", "a1@x.org", AccountRoles.Client, "drA"),
        ["a2"] = new("a2", "a2@x.org", AccountRoles.Client, "drA"),
        ["b1"] = new("b1", "b1@x.org", AccountRoles.Client, "drB"),
    };

    /// <summary>
    /// An id without an account gives null instead of an exception, so the rules have to cope with
    /// an owner or user that is not found.
    /// </summary>
    private static readonly AccessRules Rules = new(id => Accounts.GetValueOrDefault(id));

    /// <summary>
    /// Two names are reserved for the anonymous visitor and the administrator. Any other name
    /// becomes a user id unchecked, so it must match a key in Accounts exactly, including case, for
    /// a row to test what it says.
    /// </summary>
    private static Actor ActorNamed(string name) => name switch
    {
        "anyone" => Actor.Anonymous,
        "admin" => Actor.Administrator,
        _ => Actor.User(name),
    };

    /// <summary>
    /// Under the personal nodes the first id after the collection is the owner. So
    /// sessions/drA/a1/s1 belongs to drA, and a1 may not read it although its id appears further
    /// down. Rights on a node reach the paths below it, but not the collection above: drA may read
    /// prescriptions/a2 but not prescriptions. Registration works one way, so a1 cannot read drA's
    /// client list, and sharing a clinician gives a2 nothing of a1's. The empty path is the root.
    /// </summary>
    [Theory]
    // Catalogues: anyone reads, only the administrator writes.
    [InlineData("anyone", Access.Read, "pluginVersion/2-5-1", true)]
    [InlineData("anyone", Access.Read, "games/com-movralabs-springhare", true)]
    [InlineData("a1", Access.Read, "exercises", true)]
    [InlineData("drA", Access.Read, "workouts/1", true)]
    [InlineData("drA", Access.Write, "exercises/3", false)]
    [InlineData("a1", Access.Write, "pluginVersion/2-5-1", false)]
    [InlineData("anyone", Access.Write, "games/x", false)]
    [InlineData("admin", Access.Write, "workouts/9", true)]
    // A user's own nodes.
    [InlineData("a1", Access.Read, "users/a1", true)]
    [InlineData("a1", Access.Write, "users/a1/fcmTokens/dev/game/token", true)]
    [InlineData("a1", Access.Write, "users/a1/playerPrefs/game/key", true)]
    [InlineData("a1", Access.Read, "prescriptions/a1", true)]
    [InlineData("a1", Access.Write, "prescriptions/a1/p1/dailyReps/5_1_2022", true)]
    [InlineData("a1", Access.Read, "interAppDatastore/a1/playerPrefsJson", true)]
    [InlineData("a1", Access.Write, "sessions/a1/p1/s1", true)]
    [InlineData("drA", Access.Read, "users/drA", true)]
    [InlineData("drA", Access.Write, "clinicians/drA/clients/a1", true)]
    [InlineData("drA", Access.Write, "sessions/drA/a1/s1", true)]
    // The clinician who registered the client.
    [InlineData("drA", Access.Write, "users/a1", true)]
    [InlineData("drA", Access.Write, "clients/a1", true)]
    [InlineData("drA", Access.Read, "clients/a1/firstName", true)]
    [InlineData("drA", Access.Write, "prescriptions/a1/p9", true)]
    [InlineData("drA", Access.Read, "prescriptions/a2", true)]
    [InlineData("drA", Access.Write, "users/a1/playerPrefs/game/key", true)]
    [InlineData("drA", Access.Read, "interAppDatastore/a1/playerPrefsJson", true)]
    [InlineData("drA", Access.Read, "sessions/a1/p1", true)]
    // Nobody else.
    [InlineData("a2", Access.Read, "prescriptions/a1", false)]
    [InlineData("a2", Access.Read, "prescriptions/a1/p1/dailyActivity", false)]
    [InlineData("a2", Access.Write, "prescriptions/a1/p1/totalReps", false)]
    [InlineData("b1", Access.Read, "users/a1", false)]
    [InlineData("drB", Access.Read, "prescriptions/a1", false)]
    [InlineData("drB", Access.Write, "clients/a1", false)]
    [InlineData("drB", Access.Read, "clinicians/drA/clients", false)]
    [InlineData("a1", Access.Read, "clinicians/drA/clients", false)]
    [InlineData("a1", Access.Write, "users/drA", false)]
    [InlineData("a1", Access.Read, "sessions/drA/a1/s1", false)]
    [InlineData("anyone", Access.Read, "users/a1", false)]
    [InlineData("anyone", Access.Write, "prescriptions/a1/p1", false)]
    // Whole collections, the root and unknown nodes are the administrator's alone.
    [InlineData("drA", Access.Read, "users", false)]
    [InlineData("drA", Access.Read, "prescriptions", false)]
    [InlineData("drA", Access.Write, "clients", false)]
    [InlineData("drA", Access.Read, "", false)]
    [InlineData("a1", Access.Read, "secrets/a1", false)]
    [InlineData("admin", Access.Read, "", true)]
    [InlineData("admin", Access.Write, "users/a1", true)]
    public void DatabaseAccessFollowsTheRules(string actor, Access access, string path, bool allowed) =>
        Assert.Equal(allowed, Rules.AllowsDatabase(ActorNamed(actor), access, path));

    /// <summary>
    /// Files follow the same ownership: the first id after sessions decides, so drA may read the
    /// folder of its client a1, while a2 and drB are refused. Images can be read without signing
    /// in, but a clinician may not write them. A folder the rules do not know, such as other, is
    /// closed even to clinicians.
    /// </summary>
    [Theory]
    [InlineData("drA", Access.Write, "sessions/drA/a1/f.data", true)]
    [InlineData("a1", Access.Write, "sessions/a1/f.data", true)]
    [InlineData("drA", Access.Read, "sessions/a1/f.data", true)]
    [InlineData("a2", Access.Read, "sessions/a1/f.data", false)]
    [InlineData("drB", Access.Write, "sessions/drA/a1/f.data", false)]
    [InlineData("anyone", Access.Read, "images/pic.png", true)]
    [InlineData("drA", Access.Write, "images/pic.png", false)]
    [InlineData("drA", Access.Write, "other/f.data", false)]
    public void StorageAccessFollowsTheRules(string actor, Access access, string path, bool allowed) =>
        Assert.Equal(allowed, Rules.AllowsStorage(ActorNamed(actor), access, path));
}
