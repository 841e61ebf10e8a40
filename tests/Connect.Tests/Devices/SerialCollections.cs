namespace Movra.Connect.Tests.Devices;

/// <summary>
/// Tests that read the process-wide log factory or the single device manager run alone, after the
/// parallel ones, so no other test writes into what they read.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state (log factory, device manager instance)";
}
