using Kestrune.IncrementalEngine;

namespace Kestrune.Framework.Tests.IncrementalEngine;

/// <summary>
/// The walk looks a few objects ahead of the one it updates: registries shorter than, equal to and longer than that
/// distance, with a failure and a removal near their end, still update every object once, in order.
/// </summary>
public sealed class EngineWalkTests : EngineTestBase
{
    [Theory]
    [InlineData(1, -1, -1)]
    [InlineData(3, -1, -1)]
    [InlineData(4, 3, -1)]
    [InlineData(5, 4, 0)]
    [InlineData(9, 5, 8)]
    [InlineData(9, 8, 6)]
    [InlineData(40, 37, 38)]
    [InlineData(130, 100, 65)]
    public void EveryObjectIsUpdatedOnceInOrderWhateverTheRegistrysLength(int count, int failing, int destroyedByTheFirst)
    {
        var order = new List<int>();
        var probes = Enumerable.Range(0, count).Select(i => new ProbeObject
        {
            onUpdate = i == failing ? _ => { order.Add(i); throw new InvalidOperationException("update broke"); } : _ => order.Add(i),
        }).ToArray();
        Settle();
        if (destroyedByTheFirst >= 0)
        {
            var victim = probes[destroyedByTheFirst];
            var first = probes[0].onUpdate;
            probes[0].onUpdate = p => { first!(p); victim.Destroy(); };
        }

        engine.DispatchUpdate(0.1f);
        engine.DispatchUpdate(0.1f);

        // A removal during the walk takes effect at its end: the victim still has its first slice, not the second.
        var once = Enumerable.Range(0, count).ToList();
        var twice = once.Where(i => i != destroyedByTheFirst);
        Assert.Equal([.. once, .. twice], order);
        Assert.Equal(failing >= 0 ? 2 : 0, LoggedExceptions().Count());
    }
}
