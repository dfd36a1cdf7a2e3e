using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Toggles of which at most one is on (tabs, a choice of one). Without <see cref="allowSwitchOff"/> one is always
/// on: the one that is on can't be switched off by itself, and when the group starts with none on, its first
/// toggle is turned on.
/// </summary>
public class ToggleGroup : Component
{
    public bool allowSwitchOff;

    readonly List<Toggle> _toggles = [];

    public IReadOnlyList<Toggle> toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var toggle in _toggles)
            if (toggle.isOn) return true;
        return false;
    }

    /// <summary>The toggles that are on (one at most, unless set so silently).</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    /// <summary>Turns every toggle off, notifying each one that changes unless told not to; this ignores <see cref="allowSwitchOff"/>.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool kept = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var toggle in _toggles.ToArray())
            {
                if (sendCallback) toggle.isOn = false;
                else toggle.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            allowSwitchOff = kept;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool IsOnlyOneOn(Toggle toggle)
    {
        foreach (var other in _toggles)
            if (other != toggle && other.isOn) return false;
        return toggle.isOn;
    }

    /// <summary>A toggle turned on: every other one goes off, notified as the change that caused it is.</summary>
    internal void NotifyOn(Toggle on, bool notify = true)
    {
        foreach (var other in _toggles.ToArray())
        {
            if (other == on || !other.isOn) continue;
            bool kept = allowSwitchOff;
            allowSwitchOff = true;
            try
            {
                if (notify) other.isOn = false;
                else other.SetIsOnWithoutNotify(false);
            }
            finally
            {
                allowSwitchOff = kept;
            }
        }
    }

    protected override void Start()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].isOn = true;
    }
}
