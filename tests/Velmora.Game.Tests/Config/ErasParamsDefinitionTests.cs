/*
 * Checks the speed-up price through a params asset whose linear curve starts at 1 and climbs by 1,
 * so the price read back is the level it was asked for.
 */
using Velmora.Core;

namespace Velmora.Game.Tests.Config;

public sealed class ErasParamsDefinitionTests : IDisposable
{
    readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// 239 s holds 3 whole minutes, plus one is 4, lifted to the floor of 10; 2550 s holds 42, plus
    /// one is 43.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(239, 10)] // 3 min 59 s
    [InlineData(2550, 43)] // 42 min 30 s
    public void TheSpeedUpPriceIsTakenAtTheWholeMinutesLeftPlusOneAndAtLeastLevelTen(int secondsLeft, double expected)
    {
        // A linear price equal to its level.
        _game.LoadAssets(("Params.json", """
            { "$type": "Velmora.Core.ErasParamsDefinition", "$name": "Params",
              "_researchSpeedUp": { "_baseValue": { "_value": 1 }, "_scaleStep": 1, "_scalingType": "Linear" } }
            """));

        var price = _game.Get<ErasParamsDefinition>("Params").GetSpeedUpPrice(TimeSpan.FromSeconds(secondsLeft));

        Assert.Equal(expected, (double)price);
    }
}
