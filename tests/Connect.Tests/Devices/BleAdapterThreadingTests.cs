/*
 * Checks how BleAdapter hands radio events to the main thread. A minimal adapter exposes the
 * hand-over through Report, and the test calls it first from a second thread and then from its
 * own, recording the thread on which each action ran. The test's own thread plays the main thread,
 * as it creates the scheduler and steps it.
 */
using Movra.Common.Scheduling;
using MovraConnect;

namespace Movra.Connect.Tests.Devices;

public sealed class BleAdapterThreadingTests
{
    /// <summary>An adapter whose radio reports on a thread of its own.</summary>
    private sealed class BackgroundRadio(MainThreadDispatcher dispatcher) : BleAdapter(dispatcher)
    {
        /// <summary>
        /// Gives the test a way to call OnMainThread as a radio callback would; the overrides below
        /// are empty because no radio operation is used.
        /// </summary>
        public void Report(Action a) => OnMainThread(a);
        public override void Initialize(bool asCentral, bool asPeripheral, Action action, Action<string> errorAction) { }
        public override void SubscribeCharacteristicWithDeviceAddress(string name, string service, string characteristic, Action<string, string>? notificationAction, Action<string, string, byte[]> action) { }
        public override void ScanForPeripheralsWithServices(string[]? serviceUUIDs, Action<string, string> action, Action<string, string, int, byte[]>? actionAdvertisingInfo, bool rssiOnly) { }
        public override void StopScan() { }
        public override void WriteCharacteristic(string name, string service, string characteristic, byte[] data, int length, bool withResponse, Action<string>? action) { }
        public override void UnSubscribeCharacteristic(string name, string service, string characteristic, Action<string>? action) { }
        public override void ConnectToPeripheral(string name, Action<string>? connectAction, Action<string, string>? serviceAction, Action<string, string, string>? characteristicAction, Action<string>? disconnectAction) { }
        public override void DisconnectPeripheral(string name, Action<string>? action) { }
        public override void Log(string message) { }
        public override void DeInitialize(Action? action) { }
        public override void FinishDeInitialize() { }
        public override void DisconnectAll() { }
    }

    [Fact]
    public void An_event_raised_on_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        var scheduler = new MainThreadScheduler();
        var radio = new BackgroundRadio(scheduler.Dispatcher);
        var ranOn = new List<int>();
        var radioThread = new Thread(() => radio.Report(() => ranOn.Add(Environment.CurrentManagedThreadId)));
        radioThread.Start();
        // Waiting for the thread to end makes sure the event has been raised before the list is
        // checked; otherwise an empty list could just mean that the thread had not run yet.
        radioThread.Join();
        Assert.Empty(ranOn);
        scheduler.Step(0.016);
        // Exactly one entry with this thread's id shows both that the action ran once and that it
        // ran inside Step, not on the radio thread.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, ranOn);
        radio.Report(() => ranOn.Add(-1)); // on the main thread it runs at once
        // No frame is stepped in between, so the entry can only come from an immediate call.
        Assert.Equal(-1, ranOn[^1]);
    }
}
