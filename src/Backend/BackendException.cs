namespace Movra.Backend;

/// <summary>A refusal or failure whose message is meant for the caller (it becomes the task's fault message).</summary>
public class BackendException : Exception
{
    public BackendException(string message) : base(message) { }
    public BackendException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The access rules refused an operation.</summary>
public sealed class PermissionDeniedException : BackendException
{
    public PermissionDeniedException(string operation, string path)
        : base($"Permission denied: {operation} of \"{path}\" is not allowed for this user.") { }
}
