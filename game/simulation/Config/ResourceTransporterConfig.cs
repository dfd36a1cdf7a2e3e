using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// A building worker's carrying: units per trip, walking speed and the operating cost of a round trip, each read at
/// the config's own level.
/// </summary>
public class ResourceTransporterConfig : UpgradeableConfig<ResourceTransporterConfig>, ResourceTransporter.IParams
{
    /// <summary>The world distance of one hex step (4 / √3, in single precision).</summary>
    public const double HexStepDistance = 2.309401035308838;

    /// <summary>Units carried per trip.</summary>
    [Serialized, Positive] ScalableInteger _capacity = new();

    /// <summary>World distance walked per second.</summary>
    [Serialized, Positive] ScalableDouble _speed = new();

    /// <summary>Paid once per round trip.</summary>
    [Serialized, NonNegative] ScalableCurrency _operatingCost = new();

    public long capacity => _capacity.GetValue(level);

    public currency operatingCost => _operatingCost.GetValue(level);

    public float speed => (float)_speed.GetValue(level);

    // The level advances the value version when set; the speed attribute's fields are written only by content,
    // copies and remote values, which advance it too.
    public bool speedFollowsVersion => !_speed.hasModifiers;

    // A walking slice reads the speed attribute at the config's level.
    public void PrefetchSpeed() => CacheHint.Prefetch(_speed);

    // Both fields may lie past the first two cache lines.
    public int hintedBytes => Math.Max(levelHintedBytes, CacheHint.BytesThrough(this, in _speed));

    /// <summary>Speed as points: ten times the speed, rounded half to even.</summary>
    public int speedPoints => (int)MathF.Round(speed * 10f, MidpointRounding.ToEven);

    public Stat<long> capacityStat => new(0, capacity, _capacity.GetValue(level + 1));

    // One level up is not capped here: the screens show the gain of a level that may not exist.
    public Stat<int> speedStat => new(0, GetSpeedGainPercent(speed), GetSpeedGainPercent(_speed.GetValue(level + 1)));

    public float GetSpeedAt(int level) => (float)_speed.GetValue(level);

    public long GetCapacityAt(int level) => _capacity.GetValue(level);

    /// <summary>Seconds for the way out and back over <paramref name="distance"/> hex steps.</summary>
    public static double GetTransportTime(double speed, double distance) => distance * HexStepDistance * 2 / speed;

    /// <summary>Units carried per minute at a level over <paramref name="distance"/> hex steps.</summary>
    public double GetTransportRate(int level, double distance) =>
        60 / (distance * HexStepDistance * 2 / GetSpeedAt(level)) * GetCapacityAt(level);

    public int GetSpeedGainPercent(double speedValue) => Extensions.ConvertToPoints(_speed.GetRawValue(1) / 10, speedValue / 10);

    public long GetPotentialPoints() => capacity * GetSpeedGainPercent(speed);

    /// <summary>The distinct modifiers of capacity, speed and operating cost, in that order.</summary>
    public List<Modifier> GetBoosters()
    {
        var boosters = new List<Modifier>();
        foreach (var list in new[] { _capacity.GetModifiers(), _speed.GetModifiers(), _operatingCost.GetModifiers() })
            foreach (var modifier in list)
                if (!boosters.Contains(modifier)) boosters.Add(modifier);
        return boosters;
    }
}
