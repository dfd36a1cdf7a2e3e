using System.Text.Json.Serialization;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.Common.Quests;
using Kestrune.Purchasing;
using Kestrune.UI;
using Platform.Assets;
using Platform.Core;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// The root of the saved game: the stores the persisters fill, written inline in this order, and the local time of
/// the last save. The same store objects are shared with the persisters, so a load fills them in place.
/// </summary>
public class GameState : AbstractGameState
{
    [JsonInclude]
    public MapState? mapState;

    [JsonInclude]
    public BankState? bankState;

    [JsonInclude]
    public EraChapterStateCollection? eraRanks;

    [JsonInclude]
    public List<EraState?> erasStates = [];

    [JsonInclude]
    public BuildingsState? buildingsState;

    [JsonInclude]
    public WondersState? wondersState;

    [JsonInclude]
    public ConstructionPlanStateCollection? constructionPlansState;

    [JsonInclude]
    public List<QuestStateCollection?> questStates = [];

    [JsonInclude]
    public List<ActionSequenceState?> tutorialState = [];

    [JsonInclude]
    public BoosterStateCollection? boostersState;

    [JsonInclude]
    public TimedBoosterStateCollection? timedBoostersState;

    /// <summary>The reward waiting to be claimed.</summary>
    [JsonInclude]
    public BankState? rewardState;

    [JsonInclude]
    public IAPProductStateCollection? iapState;

    [JsonInclude]
    public CharacterState? characterState;

    /// <summary>Local time of the last save in ticks (100 ns since the year 1); 0 when never saved.</summary>
    [JsonInclude]
    public long timestamp;

    public override bool isEmpty => timestamp == 0;

    /// <summary>
    /// How long ago the last save was, in real time: both ends through the wall clock's zone, so a daylight-saving
    /// switch neither adds nor removes an hour. Zero when there was none or the clock is now before it (set back).
    /// </summary>
    public TimeSpan timeSpan
    {
        get
        {
            // A damaged file may carry ticks no clock has; that is no known save time either.
            if (timestamp <= 0 || timestamp > DateTime.MaxValue.Ticks) return TimeSpan.Zero;
            var span = WallClock.utcNow - SavedInstant(new DateTime(timestamp, DateTimeKind.Unspecified));
            return span > TimeSpan.Zero ? span : TimeSpan.Zero;
        }
    }

    // A save in the repeated autumn hour is read as its later occurrence: the absence may then read up to an hour
    // short, but never an hour long, which would pay an hour of offline income that never passed.
    static DateTime SavedInstant(DateTime local)
    {
        var zone = WallClock.current.timeZone;
        if (!zone.IsAmbiguousTime(local)) return WallClock.ToUtc(DateTime.SpecifyKind(local, DateTimeKind.Local));
        return DateTime.SpecifyKind(local - zone.GetAmbiguousTimeOffsets(local).Min(), DateTimeKind.Utc);
    }

    /// <summary>Every store present, the single ones and those of the lists; the persisters' stores must be among them.</summary>
    public IEnumerable<DataAsset> stores
    {
        get
        {
            DataAsset?[] single = [mapState, bankState, eraRanks, buildingsState, wondersState, constructionPlansState,
                boostersState, timedBoostersState, rewardState, iapState, characterState];
            IEnumerable<DataAsset?> listed = [.. erasStates, .. questStates, .. tutorialState];
            return single.Concat(listed).Where(store => store.IsAlive()).Select(store => store!);
        }
    }

    /// <summary>Empties every store present, in a fixed order, then the character and the timestamp.</summary>
    public override void Reset()
    {
        Reset(mapState);
        Reset(buildingsState);
        Reset(wondersState);
        Reset(boostersState);
        Reset(timedBoostersState);
        Reset(questStates);
        Reset(eraRanks);
        Reset(erasStates);
        Reset(tutorialState);
        Reset(constructionPlansState);
        Reset(bankState);
        Reset(rewardState);
        Reset(iapState);
        if (characterState.IsAlive()) characterState.Ethnicity = 0;
        timestamp = 0;
    }

    protected override void OnBeforeSerialize() => timestamp = WallClock.now.Ticks;

    static void Reset<K, V>(KeyValueState<K, V>? store) where K : notnull
    {
        if (store.IsAlive()) store.Reset();
    }

    static void Reset<K, V>(IEnumerable<KeyValueState<K, V>?> stores) where K : notnull
    {
        if (stores is null) return;
        // Entries left empty in content are skipped.
        foreach (var store in stores) Reset(store);
    }
}
