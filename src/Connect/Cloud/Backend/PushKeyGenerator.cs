using System.Security.Cryptography;

namespace MovraConnect;

/// <summary>
/// Makes push keys on the device: 8 characters of millisecond time and 12 random characters from an
/// alphabet in ASCII order, so keys sort by creation time. Within one millisecond (or if the clock steps
/// back) the random part of the previous key is counted up by one, so every key sorts after the one before.
/// </summary>
public sealed class PushKeyGenerator
{
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private readonly Func<long> nowMilliseconds;
    private readonly object gate = new();
    private readonly int[] lastRandom = new int[12];
    private long lastTime = long.MinValue;

    /// <summary>A generator reading the system clock.</summary>
    public PushKeyGenerator() : this(() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) { }

    /// <summary>A generator reading <paramref name="nowMilliseconds"/> (milliseconds since 1970).</summary>
    public PushKeyGenerator(Func<long> nowMilliseconds) => this.nowMilliseconds = nowMilliseconds;

    /// <summary>The next key (safe to call from any thread).</summary>
    public string Next()
    {
        lock (gate)
        {
            long now = nowMilliseconds();
            if (now <= lastTime)
            {
                now = lastTime;
                if (!Increment()) { now++; Randomize(); }
            }
            else Randomize();
            lastTime = now;

            Span<char> key = stackalloc char[20];
            long t = now;
            for (int i = 7; i >= 0; i--) { key[i] = Alphabet[(int)(t & 63)]; t >>= 6; }
            for (int i = 0; i < 12; i++) key[8 + i] = Alphabet[lastRandom[i]];
            return new string(key);
        }
    }

    private void Randomize()
    {
        for (int i = 0; i < 12; i++) lastRandom[i] = RandomNumberGenerator.GetInt32(64);
    }

    private bool Increment()
    {
        for (int i = 11; i >= 0; i--)
        {
            if (lastRandom[i] < 63) { lastRandom[i]++; return true; }
            lastRandom[i] = 0;
        }
        return false;
    }
}
