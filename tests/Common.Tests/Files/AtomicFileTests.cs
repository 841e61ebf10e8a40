/*
 * Checks that AtomicFile replaces a file as a whole: the target holds the new content after
 * success and the old content after a failure, with no temporary file left beside it. Each test
 * uses its own randomly named folder, which the first write creates and Dispose removes.
 */
using Movra.Common.Files;

namespace Movra.Common.Tests.Files;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "movra-common-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing if a test returned before writing, and Directory.Delete would
        // throw then.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_write_replaces_the_file_and_creates_its_folder()
    {
        string path = Path.Combine(dir, "a", "b.txt");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.WriteAllText(path, "new ü");

        Assert.Equal("new ü", File.ReadAllText(path));
        // The listing must hold the target alone, so a leftover temporary file fails the test.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_old_content_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(dir, "b.txt");
        AtomicFile.WriteAllText(path, "old");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // Some bytes are written before the throw, so code that wrote straight into the target
            // would already have lost "old".
            s.Write("half"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(dir));
    }

    [Fact]
    public void A_copy_of_a_missing_source_leaves_the_target_alone()
    {
        string path = Path.Combine(dir, "c.bin");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Throws<FileNotFoundException>(() => AtomicFile.Copy(Path.Combine(dir, "missing"), path));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(dir));
    }

    [Fact]
    public void A_file_written_with_a_unix_mode_has_that_mode()
    {
        // Unix file modes are not supported on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(dir, "secret");
        AtomicFile.Write(path, s => s.Write("x"u8), UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
