using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;

namespace Velmora.UI;

/// <summary>Scales its object's level-of-detail size, so detail drops sooner (a low bias) while asked.</summary>
[RequireComponent(typeof(LODGroup))]
public class LODLocalBias : Component
{
    /// <summary>The share of the original size used while the low bias is on.</summary>
    public float lowBiasValue = 0.5f;

    LODGroup? _lod;
    float _originalSize;

    protected override void Awake()
    {
        _lod = GetComponent<LODGroup>();
        if (_lod is null)
        {
            Log.Error($"{sceneObject.name}: {nameof(LODLocalBias)} needs a {nameof(LODGroup)} on its object.", this);
            return;
        }
        _originalSize = _lod.size;
    }

    public void SetBias(float b)
    {
        if (_lod.IsAlive()) _lod.size = _originalSize * b;
    }

    public void SetLowBiasEnabled(bool flag) => SetBias(flag ? lowBiasValue : 1f);
}
