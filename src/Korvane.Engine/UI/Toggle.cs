/*
 * Holds an on/off state and keeps a check mark and an optional group in step with it. Clicks and
 * both setters lead to Set, which stores the state, lets the group turn the others off, updates
 * the graphic and then raises the event. The group field is the wanted group, while
 * _registeredGroup is the one joined, held only from enable to disable.
 */
namespace Korvane.Engine.UI;

/// <summary>An on/off switch: shows <see cref="graphic"/> (the check mark) while on; may belong to a <see cref="ToggleGroup"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public bool isOn;
    public Graphic? graphic;
    public ToggleGroup? group;

    [NotDesignerField]
    public UIEvent<bool> onValueChanged = new();

    private ToggleGroup? _registeredGroup;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetGroup(group);
        if (isOn && _registeredGroup is not null)
        {
            // Enabling a toggle that is already on turns its group mates off without raising their
            // events.
            _registeredGroup.NotifyToggleOn(this, false);
        }
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _registeredGroup?.Unregister(this);
        // The group field is kept, so the next OnEnable joins again.
        _registeredGroup = null;
    }

    public void SetGroup(ToggleGroup? newGroup)
    {
        if (_registeredGroup == newGroup)
        {
            return;
        }
        _registeredGroup?.Unregister(this);
        group = newGroup;
        _registeredGroup = newGroup;
        newGroup?.Register(this);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || !IsInteractable())
        {
            return;
        }
        // Only clicks are held back here; setting IsOn from code can still turn the last toggle
        // off.
        if (isOn && _registeredGroup is not null && !_registeredGroup.allowSwitchOff)
        {
            return;
        }
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }
        isOn = value;
        if (value)
        {
            // isOn is already stored, and mates change first: clicking B while A is on raises A's
            // false before B's true.
            _registeredGroup?.NotifyToggleOn(this, notify);
        }
        UpdateGraphic();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void UpdateGraphic()
    {
        if (graphic is not null && graphic.IsAlive)
        {
            graphic.SceneObject.SetActive(isOn);
        }
    }
}
