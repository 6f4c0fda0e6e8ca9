using System.Numerics;

namespace Kestrelon.Engine;

/// <summary>Keys the game and the UI read. Escape is the back key.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    F11,
    A,
    C,
    V,
    X,
    Z,
}

/// <summary>What a device reports for one frame: the state now, not the edges.</summary>
public sealed class InputSnapshot
{
    public Vector2 PointerPosition;
    public bool PrimaryDown;
    public bool SecondaryDown;
    public float Wheel;
    public readonly HashSet<Key> KeysDown = [];
    public readonly List<char> Characters = [];

    public void ClearFrameEvents()
    {
        Wheel = 0;
        Characters.Clear();
    }
}

/// <summary>Reads the pointer (the mouse is the touch), keys, typed characters and the clipboard.</summary>
public interface IInputDevice
{
    /// <summary>Fills the snapshot with this frame's state; called once at the start of each frame.</summary>
    void Poll(InputSnapshot snapshot);

    string GetClipboard();

    void SetClipboard(string text);
}

/// <summary>
/// Input of the current frame. Screen positions are in pixels with the origin at the bottom-left corner
/// and y up. A press that the UI consumed is not reported to the game's own tap handling.
/// </summary>
public static class Input
{
    private static readonly InputSnapshot Now = new();
    private static readonly HashSet<Key> Previous = [];
    private static readonly HashSet<Key> Pressed = [];
    private static readonly HashSet<Key> Released = [];
    private static readonly char[] TypedBuffer = new char[64];
    private static bool primaryWas;
    private static bool secondaryWas;
    private static int typedCount;
    private static string typedCache = string.Empty;
    private static bool typedDirty;

    internal static IInputDevice? Device { get; set; }

    public static Vector2 MousePosition => Now.PointerPosition;

    public static float MouseWheel => Now.Wheel;

    /// <summary>True on the frame the button went down, unless the UI consumed the press.</summary>
    public static bool GetMouseButtonDown(int button) => GetMouseButtonDownRaw(button) && !PressConsumedByUi;

    /// <summary>True on the frame the button went down, whoever consumed it (the UI itself reads this).</summary>
    public static bool GetMouseButtonDownRaw(int button) => button == 0 ? Now.PrimaryDown && !primaryWas : button == 1 && Now.SecondaryDown && !secondaryWas;

    public static bool GetMouseButton(int button) => button == 0 ? Now.PrimaryDown : button == 1 && Now.SecondaryDown;

    public static bool GetMouseButtonUp(int button) => button == 0 ? !Now.PrimaryDown && primaryWas : button == 1 && !Now.SecondaryDown && secondaryWas;

    public static bool GetKeyDown(Key key) => Pressed.Contains(key);

    public static bool GetKey(Key key) => Now.KeysDown.Contains(key);

    public static bool GetKeyUp(Key key) => Released.Contains(key);

    public static bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// <summary>Characters typed this frame, in order.</summary>
    public static string InputString
    {
        get
        {
            if (typedDirty)
            {
                typedCache = new string(TypedBuffer, 0, typedCount);
                typedDirty = false;
            }

            return typedCache;
        }
    }

    public static ReadOnlySpan<char> InputChars => TypedBuffer.AsSpan(0, typedCount);

    /// <summary>Set by the UI when this frame's press landed on an interactable element.</summary>
    public static bool PressConsumedByUi { get; set; }

    public static string Clipboard
    {
        get => Device?.GetClipboard() ?? string.Empty;
        set => Device?.SetClipboard(value);
    }

    internal static void Reset()
    {
        Now.KeysDown.Clear();
        Now.Characters.Clear();
        Now.PrimaryDown = Now.SecondaryDown = false;
        Now.PointerPosition = Vector2.Zero;
        Previous.Clear();
        Pressed.Clear();
        Released.Clear();
        primaryWas = secondaryWas = false;
        typedCount = 0;
        typedCache = string.Empty;
        PressConsumedByUi = false;
    }

    internal static void BeginFrame()
    {
        primaryWas = Now.PrimaryDown;
        secondaryWas = Now.SecondaryDown;
        Previous.Clear();
        foreach (var k in Now.KeysDown)
        {
            Previous.Add(k);
        }

        Now.ClearFrameEvents();
        Device?.Poll(Now);
        Pressed.Clear();
        Released.Clear();
        foreach (var k in Now.KeysDown)
        {
            if (!Previous.Contains(k))
            {
                Pressed.Add(k);
            }
        }

        foreach (var k in Previous)
        {
            if (!Now.KeysDown.Contains(k))
            {
                Released.Add(k);
            }
        }

        typedCount = Math.Min(Now.Characters.Count, TypedBuffer.Length);
        for (var i = 0; i < typedCount; i++)
        {
            TypedBuffer[i] = Now.Characters[i];
        }

        typedDirty = typedCount > 0 || typedCache.Length > 0;
        PressConsumedByUi = false;
    }
}

/// <summary>
/// Input from a script, for tests, the bot and the simulation mode. Queued events take effect at the
/// next frames: a tap is a press on one frame and a release on the next.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly Queue<Action<InputSnapshot>> pending = new();
    private readonly HashSet<Key> held = [];
    private Vector2 pointer;
    private bool primary;
    private string clipboard = string.Empty;

    public Vector2 Pointer => pointer;

    /// <summary>Moves the pointer now (hover) without pressing.</summary>
    public void MoveTo(Vector2 screen) => pending.Enqueue(s => pointer = screen);

    public void Press(Vector2 screen) => pending.Enqueue(_ =>
    {
        pointer = screen;
        primary = true;
    });

    public void Release() => pending.Enqueue(_ => primary = false);

    /// <summary>Press on the next frame, release on the one after.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    public void KeyDown(Key key) => pending.Enqueue(_ => held.Add(key));

    public void KeyUp(Key key) => pending.Enqueue(_ => held.Remove(key));

    /// <summary>Key down on the next frame, up on the one after.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>All characters arrive in one frame.</summary>
    public void Type(string text) => pending.Enqueue(s => s.Characters.AddRange(text));

    public void Scroll(float wheel) => pending.Enqueue(s => s.Wheel += wheel);

    public bool Idle => pending.Count == 0;

    public void Poll(InputSnapshot snapshot)
    {
        if (pending.Count > 0)
        {
            pending.Dequeue()(snapshot);
        }

        snapshot.PointerPosition = pointer;
        snapshot.PrimaryDown = primary;
        snapshot.SecondaryDown = false;
        snapshot.KeysDown.Clear();
        foreach (var k in held)
        {
            snapshot.KeysDown.Add(k);
        }
    }

    public string GetClipboard() => clipboard;

    public void SetClipboard(string text) => clipboard = text;
}
