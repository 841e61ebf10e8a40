namespace MovraConnect;

/// <summary>One write a virtual sensor received.</summary>
/// <param name="Time">Real seconds on the scheduler's clock.</param>
/// <param name="Data">The bytes written.</param>
public readonly record struct SimulatedWrite(double Time, byte[] Data);

/// <summary>
/// The writes of one characteristic: how many there were, and the most recent ones (a bounded history, so a
/// long run keeps a fixed amount of memory).
/// </summary>
public sealed class WriteLog
{
    private readonly SimulatedWrite[] ring;
    private int next;

    public WriteLog(int capacity = 256)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), "A write history holds at least one write.");
        ring = new SimulatedWrite[capacity];
    }

    /// <summary>Number of writes since the sensor was created.</summary>
    public int Count { get; private set; }

    /// <summary>The most recent writes, oldest first (at most the capacity).</summary>
    public IReadOnlyList<SimulatedWrite> Recent
    {
        get
        {
            int n = Math.Min(Count, ring.Length);
            var list = new List<SimulatedWrite>(n);
            int start = Count <= ring.Length ? 0 : next;
            for (int i = 0; i < n; i++) list.Add(ring[(start + i) % ring.Length]);
            return list;
        }
    }

    /// <summary>The time of each recent write, oldest first.</summary>
    public IReadOnlyList<double> Times => Recent.Select(w => w.Time).ToArray();

    internal void Add(double time, byte[] data)
    {
        ring[next] = new SimulatedWrite(time, data);
        next = (next + 1) % ring.Length;
        Count++;
    }
}
