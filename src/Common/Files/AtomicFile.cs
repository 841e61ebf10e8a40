using System.Security.Cryptography;
using System.Text;

namespace Movra.Common.Files;

/// <summary>
/// Writes files so a crash or power cut leaves either the old or the new content, never half of it: the
/// content goes to a temporary file beside the target, is flushed to disk, then renamed over the target.
/// The temporary name is unique, so two writers of one file never share it, and it is removed when the write fails.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> in UTF-8 (no byte-order mark).</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>.</summary>
    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    /// <summary>Replaces <paramref name="path"/> with a copy of the file at <paramref name="source"/>.</summary>
    public static void Copy(string source, string path) => Write(path, s =>
    {
        using var from = File.OpenRead(source);
        from.CopyTo(s);
    });

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts into the stream; the folder is
    /// created if needed. <paramref name="unixMode"/>, when given, is the new file's permissions (not on Windows).
    /// </summary>
    public static void Write(string path, Action<Stream> write, UnixFileMode? unixMode = null)
    {
        ArgumentNullException.ThrowIfNull(write);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + "." + RandomNumberGenerator.GetHexString(8, true) + ".tmp";
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (unixMode is { } mode && !OperatingSystem.IsWindows()) create.UnixCreateMode = mode;
        try
        {
            using (var f = new FileStream(temp, create))
            {
                write(f);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
