/*
 * Gives the state collections an element whose name and identifier a test can choose. The
 * persistence interfaces are met with empty bodies, so no state passes through the probe and only
 * its key matters.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.Common.Quests;
using Platform.Assets;

namespace Kestrune.Framework.Tests.Saved;

/// <summary>An identifiable asset that keeps booster and quest state, to find its key in the collection stores.</summary>
public sealed class KeyedProbe : DataAsset, Identifiable, IPersistable<BoosterState>, IPersistable<TimedBoosterState>, IPersistable<QuestState>
{
    public string identifier { get; set; } = "";

    /// <summary>
    /// The three interfaces declare an event of the same name with different delegate types, so
    /// each is implemented explicitly. The empty accessors drop subscribers, and no change is ever
    /// announced.
    /// </summary>
    event IPersistable<BoosterState>.OnChangedCallback? IPersistable<BoosterState>.onStateChanged { add { } remove { } }
    event IPersistable<TimedBoosterState>.OnChangedCallback? IPersistable<TimedBoosterState>.onStateChanged { add { } remove { } }
    event IPersistable<QuestState>.OnChangedCallback? IPersistable<QuestState>.onStateChanged { add { } remove { } }

    public void Persist(BoosterState state) { }
    public void Restore(BoosterState state) { }
    public void Persist(TimedBoosterState state) { }
    public void Restore(TimedBoosterState state) { }
    public void Persist(QuestState state) { }
    public void Restore(QuestState state) { }
}
