using Microsoft.Extensions.Logging;

namespace Movra.Engine.Storage;

/// <summary>Keeps an unreadable file aside (never deletes it), so its content can still be looked at.</summary>
public static class CorruptFile
{
    /// <summary>Renames <paramref name="path"/> to "NAME.corrupt-TIMESTAMP" and logs a warning; returns the new path, or null if it could not be moved.</summary>
    public static string? MoveAside(string path, string reason, ILogger log, string what)
    {
        // One time stamp: a second passing while a free name is sought must not mix two stamps.
        string first = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        var aside = first;
        for (int n = 2; File.Exists(aside); n++) aside = $"{first}-{n}";
        try
        {
            File.Move(path, aside);
            log.LogWarning("The {What} file {Path} could not be read ({Reason}); it was kept as {Aside} and defaults are used",
                what, path, reason, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The {What} file {Path} could not be read ({Reason}) nor moved aside ({Error}); defaults are used",
                what, path, reason, e.Message);
            return null;
        }
    }
}
