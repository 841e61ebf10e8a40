namespace MovraConnect;

/// <summary>
/// The play-session recorder, as the device manager sees it: recording or resetting a posture marks the
/// current session, if there is one, as valid.
/// </summary>
public interface IPlaySessionMarker
{
    /// <summary>Sets the current session's valid flag, if a session is being recorded.</summary>
    void MarkSessionValid();
}
