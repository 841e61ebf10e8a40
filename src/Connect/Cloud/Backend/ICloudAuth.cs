namespace MovraConnect;

/// <summary>A signed-in account.</summary>
public sealed record CloudUser(string UserId, string Email);

/// <summary>
/// E-mail and password accounts of one app. Failures fault the task with the backend's message; the
/// unknown-user and wrong-password texts are fixed (see <see cref="AuthMessages"/>).
/// </summary>
public interface ICloudAuth
{
    /// <summary>Raised on the main thread after every sign-in and sign-out, and at start when a sign-in is restored.</summary>
    event Action StateChanged;

    /// <summary>The signed-in account, or null.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>Signs in; success also shows through <see cref="StateChanged"/>.</summary>
    CloudTask<CloudUser> SignInWithEmailAndPassword(string email, string password);

    /// <summary>Creates an account and signs this app in as it.</summary>
    CloudTask<CloudUser> CreateUserWithEmailAndPassword(string email, string password);

    /// <summary>Signs this app out (no effect when nobody is signed in).</summary>
    void SignOut();
}

/// <summary>The fault messages of authentication that callers compare exactly.</summary>
public static class AuthMessages
{
    /// <summary>Sign-in with an e-mail address that has no account.</summary>
    public const string UserNotFound = "There is no user record corresponding to this identifier. The user may have been deleted.";

    /// <summary>Sign-in with a wrong password.</summary>
    public const string WrongPassword = "The password is invalid or the user does not have a password.";

    /// <summary>Account creation with an e-mail address that already has an account.</summary>
    public const string EmailInUse = "The email address is already in use by another account.";

    /// <summary>An e-mail address that is not of the form name@domain.</summary>
    public const string BadEmail = "The email address is badly formatted.";

    /// <summary>A password too short to be accepted.</summary>
    public const string WeakPassword = "The given password is invalid. Password should be at least 6 characters.";

    /// <summary>Account creation while no clinician is signed in.</summary>
    public const string NotAllowedToCreate = "Only a signed-in clinician may create accounts.";
}
