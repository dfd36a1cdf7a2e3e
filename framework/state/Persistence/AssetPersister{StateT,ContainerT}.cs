using Platform.Assets;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>Persists one data asset (the bank, for one).</summary>
public abstract class AssetPersister<StateT, ContainerT> : AbstractPersister<StateT, ContainerT>
    where ContainerT : DataAsset, IState
{
    internal const string IncompatibleAssetMessage = "Trying to assign incompatible asset that doesn't implement the IPersistable<{0}> interface";

    /// <summary>The asset which state will be serialized.</summary>
    [Serialized] protected DataAsset? _asset;

    public DataAsset? asset => _asset;

    /// <summary>
    /// There is no editor to refuse a wrong asset when it is assigned, so the scene refuses it when it loads (and
    /// the content check reports it).
    /// </summary>
    protected override void Awake()
    {
        if (_asset is not null && _asset is not IPersistable<StateT>)
        {
            Log.Error(string.Format(IncompatibleAssetMessage, typeof(StateT).Name), this);
            _asset = null;
        }
        else if (_asset is null)
        {
            Log.Error($"Asset persister {name} ({GetType().Name}) has no asset to persist.", this);
        }
        base.Awake();
    }

    protected override IPersistable<StateT>[] GetPersistables() =>
        _asset is IPersistable<StateT> persistable ? [persistable] : [];

    protected override IEnumerable<string> FindContentProblems()
    {
        foreach (var problem in base.FindContentProblems()) yield return problem;
        if (_asset is null) yield return "field _asset: an asset persister needs the asset to persist";
        else if (_asset is not IPersistable<StateT>) yield return $"field _asset: {_asset.name} ({_asset.GetType().Name}): {string.Format(IncompatibleAssetMessage, typeof(StateT).Name)}";
    }
}
