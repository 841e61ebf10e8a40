/*
 * Checks that generated push keys sort in creation order and do not collide. The clock is passed
 * in as a delegate, so the tests can freeze it or move it back.
 */
using MovraConnect;

namespace Movra.Backend.Tests;

public class PushKeyTests
{
    [Fact]
    public void KeysMadeInOneMillisecondAreStrictlyIncreasing()
    {
        // With the clock frozen, time cannot separate the 10,001 keys; the generator itself must
        // make each greater than the last.
        var generator = new PushKeyGenerator(() => 1_700_000_000_000);
        string previous = generator.Next();
        for (int i = 0; i < 10_000; i++)
        {
            string key = generator.Next();
            Assert.Equal(20, key.Length);
            Assert.True(string.CompareOrdinal(previous, key) < 0, $"{key} does not sort after {previous}");
            previous = key;
        }
    }

    [Fact]
    public void KeysSortByTimeAndSurviveAClockSteppingBack()
    {
        long now = 1_700_000_000_000;
        var generator = new PushKeyGenerator(() => now);
        string first = generator.Next();
        now += 1;
        string later = generator.Next();
        // The lambda reads the captured variable, so the third key is made 4,999 ms before the
        // first and must still sort last.
        now -= 5_000;
        string afterStepBack = generator.Next();
        Assert.True(string.CompareOrdinal(first, later) < 0);
        Assert.True(string.CompareOrdinal(later, afterStepBack) < 0);
        Assert.True(KeyOrder.Instance.Compare(later, afterStepBack) < 0);
    }

    [Fact]
    public void KeysOfSeparateGeneratorsAreUnique()
    {
        var keys = new HashSet<string>();
        for (int g = 0; g < 10; g++)
        {
            // The clocks all say 42, so uniqueness across generators cannot come from time.
            var generator = new PushKeyGenerator(() => 42);
            for (int i = 0; i < 100; i++) Assert.True(keys.Add(generator.Next()));
        }
    }
}
