using Movra.Common.Logging;

namespace Movra.Connect.Tests.Cloud.Records;

/// <summary>Tests that install a capturing log factory run alone, as the factory is shared by the whole process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCapture : ICollectionFixture<LogCapture>, IDisposable
{
    public const string Name = "Captured log";

    public CapturingLoggerProvider Log { get; } = new();

    public LogCapture() => AppLog.Factory = Log;

    public void Dispose() => AppLog.Factory = null!;
}
