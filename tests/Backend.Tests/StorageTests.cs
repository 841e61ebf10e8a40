/*
 * Exercises storage uploads and downloads against a backend fixture that is built anew for each
 * test, because xUnit constructs the class once per test. The constructor signs in a clinician and
 * then adds a client, and their ids form the object paths. Upload stores a text as the current
 * user and returns its download URL. The tests then change the signed-in user or the URL and look
 * at the finished task, whose FaultMessage carries any refusal.
 */
using System.Text;
using System.Text.RegularExpressions;
using MovraConnect;

namespace Movra.Backend.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly BackendFixture f = new();
    private readonly string clinician, client;

    public StorageTests()
    {
        clinician = f.AddClinician("dr@clinic.org");
        f.SignIn("dr@clinic.org");
        client = f.AddClient("kim@movra.local");
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Checks both tasks with their fault message, so a refused upload fails here with its reason
    /// and not later as a puzzling download error.
    /// </summary>
    private string Upload(string path, string text)
    {
        var r = f.App.Storage.GetReference(path);
        var put = f.Await(r.PutBytesAsync(Encoding.UTF8.GetBytes(text)));
        Assert.True(put.IsCompletedSuccessfully, put.FaultMessage);
        var url = f.Await(r.GetDownloadUrlAsync());
        Assert.True(url.IsCompletedSuccessfully, url.FaultMessage);
        return url.Result;
    }

    [Fact]
    public void ADownloadUrlEndsInTheEncodedPathAndAToken()
    {
        string path = $"sessions/{clinician}/{client}/0b6c1f1e-6f0e-4e53-9d55-3e1c0c9f5a11.data";
        string url = Upload(path, "x");
        // Cutting at the last slash yields the whole path only because its own slashes are escaped
        // as %2F.
        string last = url[(url.LastIndexOf('/') + 1)..];
        Assert.Matches("^" + Regex.Escape(Uri.EscapeDataString(path)) + @"\?alt=media&token=[0-9a-f]{32}$", last);
        Assert.Equal(url, Upload(path, "replaced")); // the token survives a new upload
    }

    [Fact]
    public void AnObjectDownloadsThroughItsUrlToALocalFile()
    {
        string url = Upload($"sessions/{clinician}/{client}/s.data", "first line\nsecond");
        // With nobody signed in, the token in the URL is all that can grant the read.
        f.App.Auth.SignOut();
        string local = Path.Combine(f.DataDir, "cache", "s.data");

        var t = f.Await(f.App.Storage.GetReferenceFromUrl(url).GetFileAsync(local));

        Assert.True(t.IsCompletedSuccessfully, t.FaultMessage);
        Assert.Equal("first line\nsecond", File.ReadAllText(local));
        Assert.Equal("s.data", f.App.Storage.GetReferenceFromUrl(url).Name);
    }

    [Fact]
    public void WithoutTheTokenOnlyTheRulesGrantADownload()
    {
        string url = Upload($"sessions/{clinician}/{client}/s.data", "secret");
        // Adding 6 keeps "token=" itself. The 32 zeros have a real token's length and alphabet, so
        // only the value is wrong.
        string forged = url[..(url.IndexOf("token=") + 6)] + new string('0', 32);
        f.SignIn("kim@movra.local", "client-pass-11");
        string local = Path.Combine(f.DataDir, "cache", "s.data");

        var byForgedUrl = f.Await(f.App.Storage.GetReferenceFromUrl(forged).GetFileAsync(local));
        var byPath = f.Await(f.App.Storage.GetReference($"sessions/{clinician}/{client}/s.data").GetFileAsync(local));

        Assert.StartsWith("Permission denied", byForgedUrl.FaultMessage);
        Assert.StartsWith("Permission denied", byPath.FaultMessage);
        // A refused download must not leave an empty or partial file behind.
        Assert.False(File.Exists(local));
    }

    [Fact]
    public void AUrlOfAnotherStorageIsRefused()
    {
        // The refusal comes as a faulted task; an exception from GetReferenceFromUrl would end the
        // test before the asserts.
        var t = f.Await(f.App.Storage.GetReferenceFromUrl("https://elsewhere.example/o/a%2Fb?alt=media&token=1").GetFileAsync(Path.Combine(f.DataDir, "x")));
        Assert.True(t.IsFaulted);
        Assert.Contains("not a download URL of this storage", t.FaultMessage);
    }

    [Fact]
    public void AMissingObjectHasNoUrl()
    {
        var t = f.Await(f.App.Storage.GetReference($"sessions/{clinician}/none.data").GetDownloadUrlAsync());
        Assert.Contains("No object exists", t.FaultMessage);
    }
}
