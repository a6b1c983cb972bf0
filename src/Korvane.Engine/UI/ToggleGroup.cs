/*
 * Tracks the enabled toggles that joined it and turns the others off when one reports that it is
 * on. Toggles register and unregister themselves, and allowSwitchOff is enforced in Toggle's click
 * handler.
 */
namespace Korvane.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Iterates over a copy, since a listener may enable or disable toggles and so change the
        // list mid-loop.
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.isOn)
            {
                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }

    /// <summary>
    /// The first toggle that is on, in order of registration, or null when none is.
    /// </summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
            {
                if (t.isOn)
                {
                    return t;
                }
            }
            return null;
        }
    }

    public void SetAllTogglesOff()
    {
        var keep = allowSwitchOff;
        // Listeners run by the loop see allowSwitchOff as true; the earlier setting returns
        // afterwards.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            t.IsOn = false;
        }
        allowSwitchOff = keep;
    }
}
