namespace MovraConnect;

/// <summary>Why a sign-in failed.</summary>
public enum SignInFaults
{
    /// <summary>Unknown user or wrong password: the user can correct the details.</summary>
    WRONG_DETAILS = 0,

    /// <summary>Any other failure, for example no network.</summary>
    UNKNOWN = 1,
}
