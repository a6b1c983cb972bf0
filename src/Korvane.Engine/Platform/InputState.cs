using System.Numerics;

namespace Korvane.Engine;

public enum PointerButton
{
    /// <summary>The one finger (left mouse button).</summary>
    Primary = 0,

    /// <summary>A secondary pointer button (right mouse button).</summary>
    Secondary = 1,
}

/// <summary>Editing keys that text fields understand.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
    Tab,
}

/// <summary>
/// Pointer and key state for the frame. A host writes raw state between frames; the engine turns it into
/// per-frame edges (pressed this frame, released this frame) at the start of step 1.
/// Positions are in screen pixels with the origin at the top-left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _rawDown = new bool[2];
    private readonly bool[] _down = new bool[2];
    private readonly bool[] _pressed = new bool[2];
    private readonly bool[] _released = new bool[2];
    private readonly bool[] _pendingPress = new bool[2];
    private readonly bool[] _pendingRelease = new bool[2];
    private readonly List<char> _rawChars = new();
    private readonly List<EditKey> _rawKeys = new();
    private readonly List<char> _chars = new();
    private readonly List<EditKey> _keys = new();
    private readonly HashSet<string> _rawNamedKeys = new();
    private readonly HashSet<string> _namedKeys = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    private Vector2 _rawPointer;
    private Vector2 _lastPointer;

    public float ScrollDelta { get; private set; }
    private float _rawScroll;

    public bool IsDown(PointerButton b) => _down[(int)b];
    public bool WasPressed(PointerButton b) => _pressed[(int)b];
    public bool WasReleased(PointerButton b) => _released[(int)b];

    /// <summary>Characters typed since the last frame.</summary>
    public IReadOnlyList<char> TypedCharacters => _chars;

    /// <summary>Editing keys pressed since the last frame.</summary>
    public IReadOnlyList<EditKey> EditKeys => _keys;

    /// <summary>Other keys pressed since the last frame, by name ("F1", "Space"...), for debug shortcuts.</summary>
    public bool WasKeyPressed(string name) => _namedKeys.Contains(name);

    // Host side.
    public void SetPointerPosition(Vector2 position) => _rawPointer = position;

    public void SetButton(PointerButton b, bool down)
    {
        var i = (int)b;
        if (down && !_rawDown[i])
        {
            _pendingPress[i] = true;
        }
        else if (!down && _rawDown[i])
        {
            _pendingRelease[i] = true;
        }
        _rawDown[i] = down;
    }

    public void AddScroll(float delta) => _rawScroll += delta;
    public void AddCharacter(char c) => _rawChars.Add(c);
    public void AddEditKey(EditKey k) => _rawKeys.Add(k);
    public void AddNamedKey(string name) => _rawNamedKeys.Add(name);

    internal void BeginFrame()
    {
        PointerPosition = _rawPointer;
        PointerDelta = _rawPointer - _lastPointer;
        _lastPointer = _rawPointer;
        ScrollDelta = _rawScroll;
        _rawScroll = 0;
        for (var i = 0; i < 2; i++)
        {
            // A press and release between two frames still counts as a click.
            _pressed[i] = _pendingPress[i];
            _released[i] = _pendingRelease[i];
            _down[i] = _rawDown[i] || _pressed[i];
            _pendingPress[i] = false;
            _pendingRelease[i] = false;
        }
        _chars.Clear();
        _chars.AddRange(_rawChars);
        _rawChars.Clear();
        _keys.Clear();
        _keys.AddRange(_rawKeys);
        _rawKeys.Clear();
        _namedKeys.Clear();
        foreach (var k in _rawNamedKeys)
        {
            _namedKeys.Add(k);
        }
        _rawNamedKeys.Clear();
    }

    internal void EndFrame()
    {
    }
}

/// <summary>Shorthand for the current engine's input state.</summary>
public static class Input
{
    private static InputState S => EngineCore.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool IsDown(PointerButton b = PointerButton.Primary) => S.IsDown(b);
    public static bool WasPressed(PointerButton b = PointerButton.Primary) => S.WasPressed(b);
    public static bool WasReleased(PointerButton b = PointerButton.Primary) => S.WasReleased(b);
}
