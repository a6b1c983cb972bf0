/*
 * Transfers one frame of raylib input to the engine and is called once per frame, just before the
 * engine step. Pointer position and buttons are copied as current state, while wheel movement,
 * typed characters and key presses are passed on as events, the last two by emptying raylib's
 * queues. Key presses go through two lookup tables: EditKeys first, then NamedKeys.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop.Hosting;

/// <summary>Copies raylib's pointer and keyboard state into the engine's input state, in real pixels.</summary>
internal static class InputPump
{
    /// <summary>
    /// Used for fresh presses through TryEdit and for held keys in the repeat loop of Pump. Both
    /// Enter keys map to the same edit key.
    /// </summary>
    private static readonly (KeyboardKey Key, EditKey Edit)[] EditKeys =
    {
        (KeyboardKey.Backspace, EditKey.Backspace), (KeyboardKey.Delete, EditKey.Delete), (KeyboardKey.Left, EditKey.Left),
        (KeyboardKey.Right, EditKey.Right), (KeyboardKey.Home, EditKey.Home), (KeyboardKey.End, EditKey.End),
        (KeyboardKey.Enter, EditKey.Enter), (KeyboardKey.KpEnter, EditKey.Enter), (KeyboardKey.Escape, EditKey.Escape),
        (KeyboardKey.Tab, EditKey.Tab),
    };

    private static readonly (KeyboardKey Key, string Name)[] NamedKeys = BuildNamedKeys();

    public static void Pump(InputState input, float pixelScaleX, float pixelScaleY)
    {
        var m = Raylib.GetMousePosition();
        // Raylib reports the mouse in logical window units, so a position of (100, 50) at scale 2
        // becomes (200, 100) in real pixels.
        input.SetPointerPosition(new Vector2(m.X * pixelScaleX, m.Y * pixelScaleY));
        input.SetButton(PointerButton.Primary, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(PointerButton.Secondary, Raylib.IsMouseButtonDown(MouseButton.Right));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.AddScroll(wheel);
        }
        // The queue returns 0 once it is empty, and several characters can arrive in one frame.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                input.AddCharacter((char)c);
            }
            else
            {
                // The engine takes UTF-16 units, so a code point above U+FFFF is sent as its
                // surrogate pair, high half first: U+1F600 becomes D83D, then DE00.
                var s = char.ConvertFromUtf32(c);
                input.AddCharacter(s[0]);
                input.AddCharacter(s[1]);
            }
        }
        // The press queue keeps every key that went down since the last frame, even one already released again.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            // The edit table wins, so a key gives either an edit key or a name, not both; a key in
            // neither table is ignored.
            if (TryEdit(key, out var edit))
            {
                input.AddEditKey(edit);
            }
            else if (TryName(key, out var name))
            {
                input.AddNamedKey(name);
            }
        }
        // The press queue holds the first press but not the repeats of a held key, so holding
        // Backspace keeps deleting through this loop. Named keys have no such loop and arrive once
        // per press.
        foreach (var (key, edit) in EditKeys)
        {
            if (Raylib.IsKeyPressedRepeat(key))
            {
                input.AddEditKey(edit);
            }
        }
    }

    private static bool TryEdit(KeyboardKey key, out EditKey edit)
    {
        foreach (var (k, e) in EditKeys)
        {
            if (k == key)
            {
                edit = e;
                return true;
            }
        }
        edit = default;
        return false;
    }

    private static bool TryName(KeyboardKey key, out string name)
    {
        foreach (var (k, n) in NamedKeys)
        {
            if (k == key)
            {
                name = n;
                return true;
            }
        }
        name = "";
        return false;
    }

    private static (KeyboardKey, string)[] BuildNamedKeys()
    {
        // The loops rely on raylib numbering F1 to F12, A to Z and 0 to 9 consecutively: F1 + 11
        // is F12, and A + ('C' - 'A') is C.
        var list = new List<(KeyboardKey, string)>();
        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, "F" + (i + 1)));
        }
        for (var c = 'A'; c <= 'Z'; c++)
        {
            list.Add((KeyboardKey.A + (c - 'A'), c.ToString()));
        }
        for (var d = 0; d <= 9; d++)
        {
            list.Add((KeyboardKey.Zero + d, d.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        // Keys outside those runs are listed one by one; the names are the strings the engine
        // receives, so changing one changes what game code has to ask for.
        list.Add((KeyboardKey.Space, "Space"));
        list.Add((KeyboardKey.Up, "Up"));
        list.Add((KeyboardKey.Down, "Down"));
        list.Add((KeyboardKey.PageUp, "PageUp"));
        list.Add((KeyboardKey.PageDown, "PageDown"));
        list.Add((KeyboardKey.Grave, "Backquote"));
        return list.ToArray();
    }
}
