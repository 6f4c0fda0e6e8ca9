/*
 * Drives the static Input class through a scripted device and checks the state each frame reports.
 * A test changes HandDevice's fields and then steps the host; the step polls the device into a
 * snapshot, and Input's down, held and up answers follow from comparing one frame with the one
 * before. State set on the device therefore shows only after the next Step.
 */
using System.Numerics;

namespace Kestrelon.Engine.Tests;

/// <summary>What a frame reports for keys, both mouse buttons and typed text, frame after frame.</summary>
public sealed class InputTests
{
    /// <summary>A device whose state the test sets before each frame.</summary>
    private sealed class HandDevice : IInputDevice
    {
        public bool Primary;
        public bool Secondary;
        public readonly HashSet<Key> Keys = [];
        public string Typed = "";

        public void Poll(InputSnapshot snapshot)
        {
            snapshot.PrimaryDown = Primary;
            snapshot.SecondaryDown = Secondary;
            // The key set is cleared before it is refilled, so a key released since the last poll
            // does not linger in the snapshot.
            snapshot.KeysDown.Clear();
            snapshot.KeysDown.UnionWith(Keys);
            snapshot.Characters.AddRange(Typed);
            // Typed text is handed over once; without this the same characters would be reported
            // in each later frame.
            Typed = "";
        }

        public string GetClipboard() => "";

        public void SetClipboard(string text)
        {
        }
    }

    private static (GameHost Host, HandDevice Device) NewHost()
    {
        var device = new HandDevice();
        return (GameHost.Create(device, new RecordingAudio(), 640, 480), device);
    }

    /// <summary>
    /// Packs the three answers in the order down, held, up, as the expected tuples list them.
    /// </summary>
    private static (bool Down, bool Held, bool Up) KeyState(Key k) => (Input.GetKeyDown(k), Input.GetKey(k), Input.GetKeyUp(k));

    [Fact]
    public void A_key_is_down_for_one_frame_held_while_it_stays_and_up_for_one_frame()
    {
        var (host, device) = NewHost();
        var seen = new List<(bool, bool, bool)>();
        // Two frames pressed and two released cover each transition: press, hold, release, idle.
        foreach (var held in new[] { true, true, false, false })
        {
            if (held)
                device.Keys.Add(Key.Space);
            else
                device.Keys.Remove(Key.Space);
            host.Step(Host.Dt);
            seen.Add(KeyState(Key.Space));
        }

        // The press frame counts as both down and held, while the release frame is up and no
        // longer held.
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
        Assert.Equal((false, false, false), KeyState(Key.Enter));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_mouse_button_goes_down_is_held_and_comes_up_on_its_own(int button)
    {
        var (host, device) = NewHost();
        var seen = new List<(bool, bool, bool)>();
        var other = new List<(bool, bool, bool)>();
        foreach (var held in new[] { true, true, false, false })
        {
            device.Primary = button == 0 && held;
            device.Secondary = button == 1 && held;
            host.Step(Host.Dt);
            seen.Add((Input.GetMouseButtonDownRaw(button), Input.GetMouseButton(button), Input.GetMouseButtonUp(button)));
            // With buttons 0 and 1, 1 - button picks the other one, which must stay quiet
            // throughout.
            other.Add((Input.GetMouseButtonDownRaw(1 - button), Input.GetMouseButton(1 - button), Input.GetMouseButtonUp(1 - button)));
            // An index beyond the two known buttons answers false to all three questions.
            Assert.False(Input.GetMouseButtonDownRaw(2) || Input.GetMouseButton(2) || Input.GetMouseButtonUp(2));
        }

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
        Assert.All(other, s => Assert.Equal((false, false, false), s));
    }

    [Fact]
    public void Typed_text_lasts_one_frame_and_keeps_at_most_64_characters()
    {
        var (host, device) = NewHost();
        device.Typed = "ab";
        host.Step(Host.Dt);
        Assert.Equal("ab", Input.InputString);
        host.Step(Host.Dt);
        Assert.Equal("", Input.InputString);
        Assert.Equal(0, Input.InputChars.Length);

        // 70 typed characters are cut to the first 64 and the other 6 are dropped, with no
        // exception.
        device.Typed = new string('x', 70);
        host.Step(Host.Dt);
        Assert.Equal(new string('x', 64), Input.InputString);
    }

    [Fact]
    public void A_new_host_forgets_what_the_last_one_held_and_typed()
    {
        var (host, device) = NewHost();
        device.Keys.Add(Key.A);
        device.Primary = true;
        device.Typed = "q";
        host.Step(Host.Dt);
        Input.PressConsumedByUi = true;
        Assert.Equal("q", Input.InputString);

        // Creating the host is enough to clear the static state; no frame has run yet when these
        // asserts read it.
        var (next, _) = NewHost();
        Assert.Equal((false, false, false), KeyState(Key.A));
        Assert.Equal((false, false, false), (Input.GetMouseButtonDownRaw(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
        Assert.Equal(("", Vector2.Zero, false), (Input.InputString, Input.MousePosition, Input.PressConsumedByUi));

        next.Step(Host.Dt);
        // The key and button held under the old host must not show up as released in the new
        // host's first frame.
        Assert.Equal((false, false, false), KeyState(Key.A));
        Assert.False(Input.GetMouseButtonUp(0));
    }
}
