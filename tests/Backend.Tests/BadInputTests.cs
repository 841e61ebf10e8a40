/*
 * Feeds malformed paths, JSON, values and storage requests to the backend and expects a faulted
 * task, not a thrown exception. The constructor signs a clinician in, adds a client and stores one
 * number, so the database tests start from a tree with content. They compare f.Dump(), read as
 * administrator, before and after the refused calls, and the storage tests look at the disk
 * instead.
 */
using MovraConnect;

namespace Movra.Backend.Tests;

/// <summary>Bad input is refused with a message that names the fault, and the store stays exactly as it was.</summary>
public sealed class BadInputTests : IDisposable
{
    private readonly BackendFixture f = new();
    private readonly string client;

    public BadInputTests()
    {
        f.AddClinician("dr@clinic.org");
        f.SignIn("dr@clinic.org");
        client = f.AddClient("kim@movra.local");
        // This leaf makes Dump return real JSON to compare, and it shows up again in the burst
        // test's expected result.
        f.Await(f.Root.Child("prescriptions/" + client + "/p1/totalReps").SetValueAsync(3));
    }

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData("a//b", "empty")]
    [InlineData("a/../b", "..")]
    [InlineData("a.b", "'.'")]
    [InlineData("a#b", "'#'")]
    [InlineData("a$b", "'$'")]
    [InlineData("a[b", "'['")]
    [InlineData("a]b", "']'")]
    [InlineData("a\nb", "control")]
    public void ABadPathIsRefusedAndWritesNothing(string badPart, string reason)
    {
        string before = f.Dump()!;
        // Building a reference from a bad path does not throw, and neither do Child and Push on
        // top of it. The refusal surfaces in the task of the operation, so reads, writes and
        // removals are all tried.
        var node = f.Root.Child("prescriptions/" + client + "/" + badPart);
        var tasks = new CloudTask[]
        {
            node.SetValueAsync(1), node.SetRawJsonValueAsync("{}"), node.RemoveValueAsync(), node.GetValueAsync(),
            node.Child("deeper").SetValueAsync(1), node.Push().SetValueAsync(1),
        };
        foreach (var t in tasks)
        {
            f.Await(t);
            Assert.True(t.IsFaulted);
            Assert.Contains(reason, t.FaultMessage);
        }
        f.Drain();
        Assert.Equal(before, f.Dump());
    }

    /// <summary>
    /// In the "bad.key" and "a/b" cases the JSON parses and only a key is illegal. The valid "ok"
    /// beside "bad.key" must not be stored either, so a write lands whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":", "malformed")]
    [InlineData("{a:1}", "malformed")]
    [InlineData("{\"a\":1} x", "malformed")]
    [InlineData("", "malformed")]
    [InlineData("{\"ok\":1,\"bad.key\":2}", "bad.key")]
    [InlineData("{\"ok\":{\"a/b\":2}}", "a/b")]
    [InlineData("{\"\":2}", "not allowed")]
    public void MalformedJsonIsRefusedAndWritesNothing(string json, string reason)
    {
        string before = f.Dump()!;
        var t = f.Await(f.Root.Child("prescriptions/" + client + "/p1").SetRawJsonValueAsync(json));
        Assert.True(t.IsFaulted);
        Assert.Contains(reason, t.FaultMessage);
        Assert.Equal(before, f.Dump());
    }

    [Fact]
    public void AValueOfAnUnsupportedTypeIsRefused()
    {
        string before = f.Dump()!;
        var objectValue = f.Await(f.Root.Child("prescriptions/" + client + "/p1/x").SetValueAsync(new object()));
        // NaN is a double, a supported type, but JSON has no number for it.
        var notFinite = f.Await(f.Root.Child("prescriptions/" + client + "/p1/x").SetValueAsync(double.NaN));
        Assert.True(objectValue.IsFaulted);
        Assert.True(notFinite.IsFaulted);
        Assert.Equal(before, f.Dump());
    }

    [Fact]
    public void ABadWriteInABurstUndoesOnlyItself()
    {
        var p1 = f.Root.Child("prescriptions/" + client + "/p1");
        var good1 = p1.Child("a").SetValueAsync(1);
        var bad = p1.Child("b").SetRawJsonValueAsync("{broken");
        var good2 = p1.Child("c").SetValueAsync(2);
        // Only the last write is awaited. Operations report in the order they were queued, so the
        // two earlier tasks must be complete as well.
        f.Await(good2);
        Assert.True(good1.IsCompletedSuccessfully);
        Assert.True(bad.IsFaulted);
        Assert.True(good2.IsCompletedSuccessfully);
        var s = f.Await(p1.GetValueAsync()).Result;
        // The value 3 comes from the constructor; "b" is absent because its JSON never parsed.
        Assert.Equal("""{"a":1,"c":2,"totalReps":3}""", s.GetRawJsonValue());
    }

    [Theory]
    [InlineData("../outside.data", "leaves the storage folder")]
    [InlineData("sessions/../../outside.data", "leaves the storage folder")]
    [InlineData("sessions/./x.data", "leaves the storage folder")]
    [InlineData("sessions//x.data", "empty name")]
    [InlineData("sessions\\..\\x.data", "not allowed")]
    [InlineData("", "empty")]
    public void AStoragePathLeavingTheFolderIsRefused(string path, string reason)
    {
        var r = f.App.Storage.GetReference(path);
        var put = f.Await(r.PutBytesAsync(new byte[] { 1, 2, 3 }));
        var url = f.Await(r.GetDownloadUrlAsync());
        Assert.True(put.IsFaulted);
        Assert.Contains(reason, put.FaultMessage);
        Assert.True(url.IsFaulted);
        // The two places checked are where one and two steps up from the storage folder could
        // land.
        Assert.False(File.Exists(Path.Combine(f.Options.BackendDirectory, "outside.data")));
        Assert.False(File.Exists(Path.Combine(f.DataDir, "outside.data")));
    }

    [Fact]
    public void AnOversizedUploadIsRefusedAndStoresNothing()
    {
        var r = f.App.Storage.GetReference("sessions/" + f.App.Auth.CurrentUser!.UserId + "/big.data");
        // The fixture sets the limit to 1024, so this array of 1025 bytes is the smallest that
        // must fail.
        var put = f.Await(r.PutBytesAsync(new byte[f.Options.MaxUploadBytes + 1]));
        Assert.True(put.IsFaulted);
        Assert.Contains("limit is 1024 bytes", put.FaultMessage);
        Assert.True(f.Await(r.GetDownloadUrlAsync()).IsFaulted);
        // EnumerateFiles throws when the folder is missing, so the storage folder has to exist and
        // hold no file at any depth, not even a partial upload.
        Assert.Empty(Directory.EnumerateFiles(f.Options.StorageDirectory, "*", SearchOption.AllDirectories));
    }
}
