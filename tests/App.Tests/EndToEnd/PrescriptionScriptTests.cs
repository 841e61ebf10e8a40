using Movra.Backend;
using Movra.Backend.Rules;
using MovraConnect;

namespace Movra.App.Tests.EndToEnd;

/// <summary>
/// The prescription scene driven through the real app from a fresh data folder, by the same script that makes
/// the screenshots in docs/: a clinician registers a client, creates a goal by joint and one by workout, deletes
/// one, signs out; the client signs in with the bare user name and opens his goal.
/// </summary>
public sealed class PrescriptionScriptTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "movra-prsc-e2e-" + Guid.NewGuid().ToString("N"));

    public PrescriptionScriptTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string RepositoryFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Movra.sln"))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException("The repository root (Movra.sln) is not above the test folder.");
    }

    [Fact]
    public void A_clinician_s_and_a_client_s_day_in_the_prescription_scene()
    {
        Assert.True(AppProcess.HasDisplay, "no DISPLAY: run the tests with ./test.sh, which provides one through xvfb-run");
        var script = File.ReadAllText(RepositoryFile("docs/scripts/prescriptions.script"))
            .Replace("shot docs/", "shot " + dir + "/", StringComparison.Ordinal);
        var path = Path.Combine(dir, "prescriptions.script");
        File.WriteAllText(path, script);
        var data = Path.Combine(dir, "data");

        var r = AppProcess.Run(["--data-dir", data, "--script", path], timeoutSeconds: 240);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{r.Stdout}");
        Assert.True(File.Exists(Path.Combine(dir, "prescriptions-client-view.png")));
        Assert.Contains("PrscUIController SetState(SET_GOAL)", r.Stdout);

        using var backend = BackendCore.Open(new BackendOptions { DataDirectory = data });
        var account = backend.FindForSignIn("sam" + new BackendOptions().EmailDomain).Account;
        var stored = backend.Read(Actor.Administrator, "prescriptions/" + account.UserId)!.AsObject()
            .Select(p => Prescription.FromJson(p.Value!.ToJsonString()))
            .OrderBy(p => p.timeStamp)
            .ToList();
        Assert.Equal(["Play with Movra Openplay", "Bend the left elbow"], stored.Select(p => p.personalGoal));
        var byJoint = stored[1];
        Assert.Equal(("Elbow", "Left", "21", 10, 0, 20), (byJoint.joint, byJoint.side, byJoint.exerciseID, byJoint.dailyGoal, byJoint.repsGoal, byJoint.forgiveness));
    }
}
