using System.Numerics;
using Kestrelon.Engine;
using Raylib_cs;

namespace Kestrelon.Desktop;

/// <summary>The mouse as the touch, the keyboard, typed characters, the wheel and the system clipboard.</summary>
internal sealed class RaylibInput : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Space, KeyboardKey.Space),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End),
        (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.F11, KeyboardKey.F11),
        (Key.A, KeyboardKey.A),
        (Key.C, KeyboardKey.C),
        (Key.V, KeyboardKey.V),
        (Key.X, KeyboardKey.X),
        (Key.Z, KeyboardKey.Z),
    ];

    // Keys that repeat while held, so holding backspace or an arrow keeps editing.
    private static readonly (Key Key, KeyboardKey Raylib)[] Repeating =
    [
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
    ];

    private readonly HashSet<Key> repeatGap = [];

    /// <summary>Set once the window is open: before that the game may step, and sees no input.</summary>
    public bool Open { get; set; }

    public void Poll(InputSnapshot snapshot)
    {
        if (!Open)
        {
            return;
        }

        var renderW = Raylib.GetRenderWidth();
        var renderH = Raylib.GetRenderHeight();
        var screenW = Math.Max(1, Raylib.GetScreenWidth());
        var screenH = Math.Max(1, Raylib.GetScreenHeight());
        var m = Raylib.GetMousePosition();
        // Raylib reports window coordinates from the top-left; the engine wants framebuffer pixels from the bottom-left.
        var x = m.X * renderW / screenW;
        var y = m.Y * renderH / screenH;
        snapshot.PointerPosition = new Vector2(x, renderH - y);
        snapshot.PrimaryDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        snapshot.SecondaryDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        snapshot.Wheel += Raylib.GetMouseWheelMove();
        snapshot.KeysDown.Clear();
        foreach (var (key, rl) in Keys)
        {
            if (Raylib.IsKeyDown(rl))
            {
                snapshot.KeysDown.Add(key);
            }
        }

        // A repeat shows as one frame up then down again: the engine sees a fresh press.
        foreach (var (key, rl) in Repeating)
        {
            if (repeatGap.Remove(key))
            {
                continue;
            }

            if (Raylib.IsKeyPressedRepeat(rl))
            {
                snapshot.KeysDown.Remove(key);
                repeatGap.Add(key);
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0xFFFF)
            {
                snapshot.Characters.Add((char)c);
            }
        }
    }

    public string GetClipboard() => Open ? Raylib.GetClipboardText_() ?? string.Empty : string.Empty;

    public void SetClipboard(string text)
    {
        if (Open)
        {
            Raylib.SetClipboardText(text);
        }
    }
}
