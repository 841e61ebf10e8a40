using BenchmarkDotNet.Attributes;
using MovraConnect;

namespace Movra.Bench.Records;

/// <summary>
/// The record work of one finished game: writing and reading a prescription's stored form, a sample line
/// every 0.1 s of play, and the data text of a ten-minute session (6,000 orientation samples).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class RecordBenchmarks
{
    private const int TenMinutesOfSamples = 6000;
    private Prescription prescription = null!;
    private string prescriptionJson = "";
    private PlaySession session = null!;
    private PlaySession lineSession = new();

    [GlobalSetup]
    public void Setup()
    {
        prescription = Prescription.CreateDefaultPrescription("client-user-id-0001", "clinician-user-id-01");
        prescription.comment = "Raise the arm slowly, hold for two seconds, and lower it again.";
        prescriptionJson = prescription.ToJson();
        session = new PlaySession { prescriptionID = "-NabcdefGhijk", game = "com-movralabs-runner", ROM = 87.25f };
        for (var i = 0; i < TenMinutesOfSamples; i++)
            session.AddDataValues(i * 0.1f, 0.1f + i * 1e-5f, 0.2f, -0.3f, 0.9273618f, 0.7071068f, 0f, -0.7071068f, 1e-6f, 3, 2);
    }

    [Benchmark]
    public string PrescriptionToJson() => prescription.ToJson();

    [Benchmark]
    public Prescription PrescriptionFromJson() => Prescription.FromJson(prescriptionJson);

    [Benchmark]
    public int OrientationSampleLine()
    {
        if (lineSession.sampledData.Count >= 10_000) lineSession = new PlaySession();
        lineSession.AddDataValues(12.3f, 0.1f, 0.2f, -0.3f, 0.9273618f, 0.7071068f, 0f, -0.7071068f, 1e-6f, 3, 2);
        return lineSession.sampledData.Count;
    }

    [Benchmark]
    public string TenMinuteSessionDataText() => session.GetDataString(prescription);
}
