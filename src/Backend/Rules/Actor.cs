namespace Movra.Backend.Rules;

/// <summary>Who asks: nobody signed in, a signed-in account, or the backend's own administration.</summary>
public readonly record struct Actor(string? UserId, bool IsAdministrator)
{
    /// <summary>No one is signed in.</summary>
    public static readonly Actor Anonymous = new(null, false);

    /// <summary>The backend itself: seeding, administration commands, tools run on the server.</summary>
    public static readonly Actor Administrator = new(null, true);

    /// <summary>The signed-in account <paramref name="userId"/>.</summary>
    public static Actor User(string userId) => new(userId, false);

    public override string ToString() => IsAdministrator ? "administrator" : UserId ?? "anonymous";
}
