/*
 * Calls a DataAsset's hooks so that enabling and disabling alternate and destroying happens once.
 * Each state change comes before its hook, so a nested repeat returns early, and Guard logs a
 * hook's exception instead of passing it on.
 */
using Platform.Core;

namespace Platform.Assets;

/// <summary>Enable, disable and destroy calls of data assets, each guarded.</summary>
internal static class AssetLifecycle
{
    public static void Enable(DataAsset asset)
    {
        if (asset.enableCalled || asset.isDestroyed) return;
        asset.enableCalled = true;
        Guard(asset, static a => a.CallOnEnable());
    }

    public static void Disable(DataAsset asset)
    {
        if (!asset.enableCalled) return;
        asset.enableCalled = false;
        Guard(asset, static a => a.CallOnDisable());
    }

    public static void Destroy(DataAsset asset)
    {
        if (asset.isDestroyed) return;
        asset.MarkDestroyed();
        // Runs OnDisable only if the asset is still enabled, and before OnDestroy.
        Disable(asset);
        Guard(asset, static a => a.CallOnDestroy());
        GameLoop.current?.assets.Forget(asset);
    }

    static void Guard(DataAsset asset, Action<DataAsset> call)
    {
        try { call(asset); }
        catch (Exception e) { Log.Exception(e, asset); }
    }
}
