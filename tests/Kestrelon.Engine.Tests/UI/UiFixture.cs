/*
 * Sets up a headless host with one canvas for the UI tests, builds buttons and input fields on it,
 * and feeds it scripted pointer and key input. The constructor runs one frame, so a test starts
 * from a canvas that has already been updated. Tap, Key and Type script their input and then run
 * enough frames for it to take effect; a test that uses Script directly has to call Step itself.
 */
using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Engine.Tests.UI;

/// <summary>A headless host with one canvas; helpers to build widgets and drive the pointer and keys.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1920, int height = 1080, bool letterboxedCamera = false)
    {
        Host = GameHost.CreateHeadless(width, height);
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        Canvas = canvasObj.AddComponent<Canvas>();
        if (letterboxedCamera)
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            // Height of a 16:9 picture as a share of the screen: 1024 × 9 / 16 = 576, and 576 /
            // 768 = 0.75. Centring it leaves 0.125, or 96 pixels, above and below. The screen must
            // be no wider than 16:9, or the share exceeds 1.
            var h = width * 9f / 16f / height;
            cam.Rect = new Rect(0, (1 - h) / 2, 1, h);
            Canvas.RenderThrough(cam, 200);
        }

        Host.Step(1f / 60f);
    }

    public GameHost Host { get; }

    public Canvas Canvas { get; }

    public ScriptedInput Script => Host.Script!;

    /// <summary>
    /// Without a parent the button goes directly on the fixture's canvas. No frame is run here, so
    /// callers step or tap before reading its state.
    /// </summary>
    public Button AddButton(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? Canvas.Transform);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public InputField AddField(string text = "", int limit = 0)
    {
        var go = new GameObject("Field", Canvas.Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 80));
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        var label = new GameObject("Text", go.Transform);
        label.AddComponent<RectTransform>().Stretch(10);
        // The label is connected before the text is set, and a frame runs before the field is
        // activated, so it is returned already activated and showing its text.
        field.TextComponent = label.AddComponent<Text>();
        field.CharacterLimit = limit;
        field.SetTextWithoutNotify(text);
        Step();
        field.ActivateInputField();
        return field;
    }

    public void Step(int frames = 1) => Host.Run(frames);

    /// <summary>Press and release at a screen point, then let the frames run.</summary>
    public void Tap(Vector2 screen)
    {
        Script.Tap(screen);
        Step(3);
    }

    /// <summary>Holds the modifiers, presses the key, releases everything.</summary>
    public void Key(Key key, params Key[] modifiers)
    {
        foreach (var m in modifiers)
        {
            Script.KeyDown(m);
        }

        Script.KeyDown(key);
        Script.KeyUp(key);
        foreach (var m in modifiers)
        {
            Script.KeyUp(m);
        }

        // Each modifier adds two events and the key two more, so this is one frame above the event
        // count: one modifier gives 4 events and 5 frames.
        Step(modifiers.Length * 2 + 3);
    }

    public void Type(string text)
    {
        Script.Type(text);
        Step(2);
    }
}
