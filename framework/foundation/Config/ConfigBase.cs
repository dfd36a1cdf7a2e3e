namespace Kestrune.Common;

/// <summary>
/// The base of every configuration asset. Each enable runs <see cref="OnReset"/>, <see cref="OnInitialize"/>, then
/// hands the asset to remote configuration, so remote values land after the asset's own initialization. OnEnable
/// is sealed to keep that order: subclasses hook the two methods.
/// </summary>
public abstract class ConfigBase : IdentifiableObject
{
    protected sealed override void OnEnable()
    {
        OnReset();
        OnInitialize();
        RemoteConfigController.OnConfigEnabled(this);
    }

    /// <summary>Puts the run-time state back to its starting values, and nothing else.</summary>
    public void Reset() => OnReset();

    /// <summary>Puts run-time state back to its starting values.</summary>
    protected virtual void OnReset() { }

    /// <summary>Computes derived data and subscribes to events.</summary>
    protected virtual void OnInitialize() { }
}
