using Platform.Core;

namespace Platform.Assets;

/// <summary>
/// The base of designer data: configs, event channels, state stores. Loaded fresh from content at every start
/// (fields first, then <see cref="OnEnable"/> on all), or created at run time.
/// </summary>
public abstract class DataAsset : PlatformObject
{
    internal bool enableCalled;

    /// <summary>Called once every asset of the content has its fields and references filled.</summary>
    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    // The loader's way in; the hooks stay protected so every asset overrides them the same way.
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
}
