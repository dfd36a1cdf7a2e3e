using Platform.Core;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>
/// A long list of components that ask for their memory ahead is walked with hints a few places ahead of each update:
/// the walk must call the same components, once each and in the same order, as the plain walk does, with the same
/// failures, removals and additions near its end, where the look-ahead runs out.
/// </summary>
public sealed class HintedUpdateWalkTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Counts its updates and the hints asked of it; it writes nothing to the journal.</summary>
    sealed class Padding : Component
    {
        public static int hints;
        public int updates;

        protected override void Update() => updates++;

        internal override void PrefetchUpdate() => hints++;

        internal override void PrefetchUpdateFurther() => hints++;
    }

    /// <summary>The plain walk's cases, each with none, one and three hinting components after the scripted four.</summary>
    public static TheoryData<string, Action<UpdateWalkTests.Scripted[]>, string, string, string[], int> Cases()
    {
        var cases = new TheoryData<string, Action<UpdateWalkTests.Scripted[]>, string, string, string[], int>();
        foreach (var row in UpdateWalkTests.Cases)
        {
            var values = row;
            foreach (int after in new[] { 0, 1, 3 })
                cases.Add((string)values[0]!, (Action<UpdateWalkTests.Scripted[]>)values[1]!, (string)values[2]!, (string)values[3]!, (string[])values[4]!, after);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryComponentIsCalledOnceInOrderAsThePlainWalkCallsIt(
        string because, Action<UpdateWalkTests.Scripted[]> script, string frame, string nextFrame, string[] failures, int after)
    {
        var before = Enumerable.Range(0, UpdateList.HintedFrom).Select(i => new SceneObject($"P{i}").AddComponent<Padding>()).ToArray();
        Padding[] behind = [];
        var (first, next, failed) = UpdateWalkTests.RunScripted(_game, script,
            created: () => behind = Enumerable.Range(0, after).Select(i => new SceneObject($"Q{i}").AddComponent<Padding>()).ToArray(),
            settled: () => Padding.hints = 0);

        Assert.True(Padding.hints > 0, $"{because}: the walk asked for no hints");
        Assert.True(frame == first, $"{because}, {after} after: the frame called {first}");
        Assert.True(nextFrame == next, $"{because}, {after} after: the next frame called {next}");
        Assert.Equal(failures, failed);
        Assert.All(before.Concat(behind), p => Assert.Equal(3, p.updates));
    }
}
