/*
 * Measures turning a JSON tree of 20 prescriptions into records. Setup builds the tree once in
 * memory and wraps it in a snapshot, so neither a backend nor the parsing of JSON text is in the
 * figure. The benchmark passes that same snapshot to CloudConnect.ReadPrescriptions on each call
 * and returns the record count.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using MovraConnect;

namespace Movra.Bench.Cloud;

/// <summary>
/// Turning one client's prescriptions node into records on the main thread: 20 prescriptions, each with a
/// year of daily time, repetition and session counters and three high scores of this game and of another.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PrescriptionParseBenchmarks
{
    private DataSnapshot snapshot = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = new JsonObject();
        var day = new DateTime(2026, 1, 1);
        for (int p = 0; p < 20; p++)
        {
            // Goes through the record's own ToJson, so the plain fields have their stored form,
            // then becomes an object to which the maps below can be assigned.
            var prsc = JsonNode.Parse(new Prescription
            {
                client = "client", clinician = "clinician", dailyGoal = 10, repsGoal = 0, personalGoal = "Goal " + p,
                timeStamp = 1_700_000_000 + p, expiration = 4_000_000_000,
            }.ToJson())!.AsObject();
            // Builds a new object on each call, because a JsonNode can have only one parent. With
            // scale 60 the values cycle from 60 (d = 0) to 1800 (d = 29).
            JsonObject Counters(int scale)
            {
                var o = new JsonObject();
                for (int d = 0; d < 365; d++) o[RecordTime.DayKey(day.AddDays(d))] = (d % 30 + 1) * scale;
                return o;
            }
            prsc["dailyActivity"] = Counters(60);
            prsc["dailyReps"] = Counters(3);
            prsc["dailySessions"] = Counters(1);
            prsc["highScores"] = new JsonObject
            {
                ["com-movralabs-springhare"] = new JsonObject
                {
                    ["easy"] = JsonNode.Parse(new Score(100, 1).ToJson()),
                    ["medium"] = JsonNode.Parse(new Score(200, 2).ToJson()),
                    ["hard"] = JsonNode.Parse(new Score(300, 3).ToJson()),
                },
                ["com-movralabs-hoopshot"] = new JsonObject { ["easy"] = JsonNode.Parse(new Score(5, 4).ToJson()) },
            };
            // Padding to four digits keeps the keys, -Prsc0000 to -Prsc0019, in numeric order when
            // sorted as text.
            root["-Prsc" + p.ToString("D4")] = prsc;
        }
        snapshot = new DataSnapshot("client", root);
    }

    /// <summary>
    /// The callback throws what it is given, so a reported error stops the benchmark instead of
    /// passing unnoticed.
    /// </summary>
    [Benchmark(Description = "20 prescriptions x 365 days into records")]
    public int Parse() =>
        CloudConnect.ReadPrescriptions(snapshot, "com-movralabs-springhare", TimeProvider.System, e => throw e).Count;
}
