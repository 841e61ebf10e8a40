namespace Movra.Backend.Accounts;

/// <summary>The roles an account can have; the access rules decide by these, never by the tree's user records.</summary>
public static class AccountRoles
{
    public const string Clinician = "clinician";
    public const string Client = "client";
}

/// <summary>One account as the backend keeps it (without its password hash).</summary>
public sealed record Account(string UserId, string Email, string Role, string? RegisteredBy);
