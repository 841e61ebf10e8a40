/*
 * Runs the store writer as a separate process, kills it in mid-work and checks what it left on
 * disk. The child prints "uid" once it has a clinician and an "ack" line per finished write; the
 * parent collects these numbers, kills it after at least 400, and reads the rest of the pipe. It
 * then checks the SQLite file itself before BackendCore opens it, and finally looks up each
 * acknowledged entry.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Movra.Backend.Rules;
using MovraConnect;

namespace Movra.Backend.Tests;

/// <summary>A writer killed in the middle of its work leaves an intact store holding every write it was told had landed.</summary>
public sealed class DurabilityTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string dir => folder.Path;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void EveryAcknowledgedWriteSurvivesAKill()
    {
        // An unset or empty variable falls back to the "dotnet" found on the PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Movra.Backend.StoreWriter.dll"));
        start.ArgumentList.Add(dir);

        var acknowledged = new List<int>();
        string? uid = null;
        using (var writer = Process.Start(start)!)
        {
            var errors = new System.Text.StringBuilder();
            // Standard error must be drained, or a full pipe could block the writer. The handler
            // runs on another thread, hence the lock.
            writer.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            writer.BeginErrorReadLine();
            var watch = Stopwatch.StartNew();
            while (acknowledged.Count < 400)
            {
                string? line = writer.StandardOutput.ReadLine();
                if (line is null)
                    lock (errors) Assert.Fail("the writer stopped: " + errors);
                // Both prefixes are four characters long, so "ack 17" becomes 17.
                if (line.StartsWith("uid ")) uid = line[4..];
                else acknowledged.Add(int.Parse(line[4..]));
                Assert.True(watch.Elapsed < TimeSpan.FromMinutes(2), "the writer is too slow");
            }
            writer.Kill();
            // Lines already written before the kill are acknowledgements too.
            for (string? line; (line = writer.StandardOutput.ReadLine()) is not null;)
                if (line.StartsWith("ack ")) acknowledged.Add(int.Parse(line[4..]));
            writer.WaitForExit();
        }

        var options = BackendFixture.OptionsFor(dir);
        // Without pooling, disposing the connection really closes the file before the core opens
        // it.
        using (var check = new SqliteConnection($"Data Source={options.DatabasePath};Pooling=False"))
        {
            check.Open();
            using var cmd = check.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", cmd.ExecuteScalar());
        }

        using var core = BackendCore.Open(options);
        var log = new DataSnapshot("log", core.Read(Actor.Administrator, $"clinicians/{uid}/log"));
        foreach (int i in acknowledged)
        {
            var entry = log.Child(i.ToString());
            Assert.True(entry.Exists, $"acknowledged write {i} is missing");
            // Even entries are plain numbers and odd ones small objects, so 7 must read
            // {"text":"write 7","value":7}. A half-written object would fail the exact comparison.
            if (i % 2 == 0) Assert.Equal((long)i, entry.Value);
            else Assert.Equal($$"""{"text":"write {{i}}","value":{{i}}}""", entry.GetRawJsonValue());
        }
    }
}
