/*
 * Checks what opening a data folder does: a new folder is seeded and given a client password, an
 * existing one is kept as it is, and a damaged or foreign database is refused with its bytes
 * unchanged. Tests share a folder path within themselves, so a fixture must be disposed before the
 * next one opens the same folder. The refusal tests prepare the file by hand and call
 * EmbeddedBackend.Open directly.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Movra.Backend.Embedded;
using Movra.Backend.Store;
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Backend.Tests;

public sealed class StartupTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string dir => folder.Path;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// No test here signs in, so these reads also show that the seeded catalogues are open to
    /// anyone.
    /// </summary>
    private DataSnapshot ReadAnonymously(BackendFixture f, string path)
    {
        var t = f.Await(f.Root.Child(path).GetValueAsync());
        Assert.True(t.IsCompletedSuccessfully, t.FaultMessage);
        return t.Result;
    }

    [Fact]
    public void AFirstStartSeedsTheCatalogues()
    {
        using var f = new BackendFixture(dir);
        var exercises = ReadAnonymously(f, "exercises/");
        var ids = exercises.Children.Select(c => int.Parse(c.Key!)).ToList();
        // Id 20 is left out. Integer keys sort by value, so the ids arrive in numeric order
        // without sorting here.
        Assert.Equal(Enumerable.Range(1, 19).Concat(Enumerable.Range(21, 20)), ids);

        // The image URL is empty because the fixture's options do not switch picture seeding on.
        Assert.Equal("""{"devicePlacement":"upper-arm-and-forearm","exerciseImageUrl":"","id":"1","instructions":[{"comment":"Bend your elbow as far as you can, then straighten it fully.","type":"text","url":""}],"isPublic":true,"joint":"Elbow","movement":"Extension-Flexion","side":"Right"}""",
            exercises.Child("1").GetRawJsonValue());
        foreach (int id in Enumerable.Range(1, 19))
        {
            var right = exercises.Child(id.ToString());
            // Left-hand exercises sit 20 above their right-hand twins: 1 pairs with 21 and 19 with
            // 39. Id 40 has no twin and is checked on its own below.
            var left = exercises.Child((id + 20).ToString());
            Assert.Equal("Right", right.Child("side").Value);
            Assert.Equal("Left", left.Child("side").Value);
            Assert.Equal(right.Child("movement").Value, left.Child("movement").Value);
            Assert.Equal(right.Child("joint").Value, left.Child("joint").Value);
            Assert.Equal(1, left.Child("instructions").ChildrenCount);
        }
        Assert.Equal("Other", exercises.Child("40/joint").Value);

        Assert.True(ReadAnonymously(f, "workouts").ChildrenCount >= 3);
        Assert.Equal("Spring Hare", ReadAnonymously(f, "games/com-movralabs-springhare/gameName").Value);
        // Keys may not contain dots, so the game's key uses dashes while the stored value keeps
        // the dotted name.
        Assert.Equal("com.movralabs.springhare", ReadAnonymously(f, "games/com-movralabs-springhare/androidLink").Value);
        Assert.IsType<string>(ReadAnonymously(f, "pluginVersion/2-5-1").Value);
    }

    [Fact]
    public void SeedingHappensOnlyOnce()
    {
        using (var f = new BackendFixture(dir))
        {
            // A deleted exercise serves as the marker: if the second start seeded again, it would
            // come back.
            f.Backend.Core.Remove(Rules.Actor.Administrator, "exercises/5");
        }
        using var again = new BackendFixture(dir);
        Assert.False(ReadAnonymously(again, "exercises/5").Exists);
    }

    [Fact]
    public void TheClientPasswordIsMadeOnceAndKeptPrivate()
    {
        string first;
        using (var f = new BackendFixture(dir)) first = f.Backend.ClientPassword;
        using var again = new BackendFixture(dir);
        Assert.Equal(ClientPassword.Length, first.Length);
        Assert.Equal(first, again.Backend.ClientPassword);
        // The file must be readable and writable by its owner only. Unix file modes are not
        // supported on Windows, so the check is skipped there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(again.Options.ClientPasswordPath));

        string otherDir = dir + "-other";
        try
        {
            // Declared inside the try block, so the backend is closed before the finally block
            // deletes its folder.
            using var other = new BackendFixture(otherDir);
            Assert.NotEqual(first, other.Backend.ClientPassword);
        }
        finally { Directory.Delete(otherDir, true); }
    }

    /// <summary>
    /// The first case is no SQLite file at all. The second has the correct 16-byte signature and
    /// nothing after it, so checking the signature alone would let it pass.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", Encoding.ASCII.GetBytes(new string('x', 5000)) },
        { "truncated header", Encoding.ASCII.GetBytes("SQLite format 3\0") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedDatabaseIsReportedWithItsPathAndLeftAlone(string _, byte[] content)
    {
        var options = BackendFixture.OptionsFor(dir);
        // Nothing has opened the backend yet, so the folder must be made before the file is
        // planted.
        Directory.CreateDirectory(options.BackendDirectory);
        File.WriteAllBytes(options.DatabasePath, content);

        var e = Assert.Throws<StoreCorruptedException>(() => EmbeddedBackend.Open(options, new MainThreadDispatcher()));

        Assert.Contains(options.DatabasePath, e.Message);
        Assert.Equal(Path.GetFullPath(options.DatabasePath), e.FilePath);
        Assert.Equal(content, File.ReadAllBytes(options.DatabasePath));
    }

    [Fact]
    public void ADamagedPageIsFoundByTheCheck()
    {
        var options = BackendFixture.OptionsFor(dir);
        using (var f = new BackendFixture(dir))
        {
            // 300 paddings of 400 characters come to 120,000, which takes the file well past the
            // bytes overwritten below.
            for (int i = 0; i < 300; i++) f.Backend.Core.SetValue(Rules.Actor.Administrator, $"exercises/{i}/padding", new string('p', 400));
        }
        // Pooled connections can keep the file open after they are closed, which would get in the
        // way of rewriting it.
        SqliteConnection.ClearAllPools();
        byte[] bytes = File.ReadAllBytes(options.DatabasePath);
        // Bytes 12,288 to 24,575 are overwritten. The header stays intact, so the file still looks
        // like a database and only a check of its contents finds the damage.
        for (int i = 4096 * 3; i < 4096 * 6; i++) bytes[i] = 0x5A;
        File.WriteAllBytes(options.DatabasePath, bytes);

        var e = Assert.Throws<StoreCorruptedException>(() => EmbeddedBackend.Open(options, new MainThreadDispatcher()));
        Assert.Contains(options.DatabasePath, e.Message);
        Assert.Equal(bytes, File.ReadAllBytes(options.DatabasePath));
    }

    [Fact]
    public void AnotherProgramsDatabaseIsNotTakenOver()
    {
        var options = BackendFixture.OptionsFor(dir);
        Directory.CreateDirectory(options.BackendDirectory);
        using (var c = new SqliteConnection($"Data Source={options.DatabasePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // This is a healthy SQLite file with a foreign table, so the refusal has to come from
            // recognising whose database it is, not from damage.
            cmd.CommandText = "CREATE TABLE notes (t TEXT); INSERT INTO notes VALUES ('mine');";
            cmd.ExecuteNonQuery();
        }
        byte[] before = File.ReadAllBytes(options.DatabasePath);
        var e = Assert.Throws<StoreCorruptedException>(() => EmbeddedBackend.Open(options, new MainThreadDispatcher()));
        Assert.Contains("another program", e.Message);
        Assert.Equal(before, File.ReadAllBytes(options.DatabasePath));
    }
}
