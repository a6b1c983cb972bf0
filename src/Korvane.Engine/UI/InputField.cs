/*
 * Keeps an edited string, a caret and a focus state in step with the label and placeholder that
 * show them. A click calls Activate, which takes over the focus slot shared through UISystem;
 * while focused, ProcessKeys applies each frame's input to a scratch buffer and commits it through
 * SetText. SetText caps the length, refreshes the visuals and raises onValueChanged, while
 * Deactivate releases the focus and raises onEndEdit.
 */
using System.Text;

namespace Korvane.Engine.UI;

/// <summary>
/// A one-line text box: a tap focuses it, typed characters insert at the caret, backspace/delete/arrows/home/end
/// edit, Enter or a tap elsewhere ends editing. <see cref="characterLimit"/> (0 = none) caps the length.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public Text? textComponent;
    public Graphic? placeholder;
    public string text = "";
    public int characterLimit;

    [NotDesignerField]
    public UIEvent<string> onValueChanged = new();

    [NotDesignerField]
    public UIEvent<string> onEndEdit = new();

    private readonly StringBuilder _sb = new();
    /// <summary>
    /// Start of the current blink cycle: the caret shows for the first 0.55 of each second.
    /// Focusing and input restart it, so the caret stays visible while typing.
    /// </summary>
    private double _caretShownSince;

    public bool IsFocused { get; private set; }

    /// <summary>
    /// Index into the text from 0 to its length; typed characters go in before the character at
    /// this index.
    /// </summary>
    public int CaretPosition { get; private set; }

    public string Text
    {
        get => text;
        set => SetText(value ?? "", true);
    }

    /// <summary>Whether the caret is drawn this frame (blinks on unscaled time).</summary>
    public bool CaretVisible => IsFocused && ((Time.UnscaledTime - _caretShownSince) % 1.0) < 0.55;

    /// <summary>
    /// Still applies the length limit and refreshes the label; only onValueChanged is skipped.
    /// </summary>
    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
        {
            // Ends editing properly, so a disabled field does not keep the focus slot; listeners
            // of onEndEdit are called here too.
            Deactivate();
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || !IsInteractable())
        {
            return;
        }
        Activate();
    }

    public void Activate()
    {
        if (IsFocused)
        {
            return;
        }
        var sys = UISystem.Get();
        if (sys.FocusedField is not null && sys.FocusedField != this)
        {
            // The previous field finishes first, so its onEndEdit runs before this field holds the
            // focus.
            sys.FocusedField.Deactivate();
        }
        sys.FocusedField = this;
        IsFocused = true;
        CaretPosition = text.Length;
        _caretShownSince = Time.UnscaledTime;
    }

    public void Deactivate()
    {
        if (!IsFocused)
        {
            return;
        }
        // Focus is cleared before the event, so a listener that calls Deactivate again returns at
        // once, and one that activates a field is not undone.
        IsFocused = false;
        var sys = UISystem.Get();
        if (sys.FocusedField == this)
        {
            sys.FocusedField = null;
        }
        onEndEdit.Invoke(text);
    }

    /// <summary>Applies the frame's typed characters and editing keys (called by the event system while focused).</summary>
    internal void ProcessKeys(IReadOnlyList<char> chars, IReadOnlyList<EditKey> keys)
    {
        if (!IsInteractable())
        {
            return;
        }
        var changed = false;
        _sb.Clear().Append(text);
        // The text field is public and can be shortened without moving the caret, so the index is
        // brought back into range.
        var caret = Math.Clamp(CaretPosition, 0, _sb.Length);
        // Keys run before characters: "cat" with the caret at 3, a Backspace and a typed "r" gives
        // "car" with the caret at 3.
        foreach (var k in keys)
        {
            switch (k)
            {
                case EditKey.Backspace when caret > 0:
                    _sb.Remove(caret - 1, 1);
                    caret--;
                    changed = true;
                    break;
                case EditKey.Delete when caret < _sb.Length:
                    _sb.Remove(caret, 1);
                    changed = true;
                    break;
                case EditKey.Left:
                    caret = Math.Max(0, caret - 1);
                    break;
                case EditKey.Right:
                    caret = Math.Min(_sb.Length, caret + 1);
                    break;
                case EditKey.Home:
                    caret = 0;
                    break;
                case EditKey.End:
                    caret = _sb.Length;
                    break;
                case EditKey.Enter:
                case EditKey.Escape:
                    // Edits are committed before focus ends, so onEndEdit reports the new text.
                    // Escape keeps the edits just as Enter does, and the frame's remaining keys
                    // and characters are dropped.
                    CaretPosition = caret;
                    if (changed)
                    {
                        SetText(_sb.ToString(), true);
                    }
                    Deactivate();
                    return;
            }
        }
        foreach (var c in chars)
        {
            if (char.IsControl(c) || (characterLimit > 0 && _sb.Length >= characterLimit))
            {
                continue;
            }
            _sb.Insert(caret, c);
            caret++;
            changed = true;
        }
        if (keys.Count > 0 || chars.Count > 0)
        {
            _caretShownSince = Time.UnscaledTime;
        }
        // Set before SetText, which clamps the caret to the final text and may call listeners that
        // read it.
        CaretPosition = caret;
        if (changed)
        {
            SetText(_sb.ToString(), true);
        }
    }

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            value = value[..characterLimit];
        }
        if (value == text)
        {
            // An unchanged value raises no event, but the label is still redrawn in case the
            // public field was assigned directly.
            Refresh();
            return;
        }
        text = value;
        CaretPosition = Math.Min(CaretPosition, text.Length);
        Refresh();
        if (notify)
        {
            onValueChanged.Invoke(text);
        }
    }

    private void Refresh()
    {
        if (textComponent is not null)
        {
            // Typed markup must appear as plain characters, not as formatting.
            textComponent.richText = false;
            textComponent.text = text;
        }
        if (placeholder is not null && placeholder.IsAlive)
        {
            placeholder.SceneObject.SetActive(text.Length == 0);
        }
    }
}
