using Kestrelon.Engine;
using Kestrelon.Engine.Rendering;
using Raylib_cs;

namespace Kestrelon.Desktop;

/// <summary>
/// The desktop shell: opens the window "Kestrelon", runs the game's host at the target frame rate,
/// draws what the engine lists, and closes the way the game expects (the quit event runs first, so the
/// record is saved). Escape never closes the window: it is the game's back key.
/// </summary>
public static class DesktopApp
{
    /// <summary>
    /// Runs until the window closes, the game quits or the frame count is reached. <paramref name="setUp"/>
    /// registers the scenes and loads the first one. Returns the process exit code: 0 on an ordinary end,
    /// 1 when no window could be opened or the screenshot could not be written, 2 for an unknown scene.
    /// </summary>
    public static int Run(DesktopOptions options, Action<GameHost> setUp)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        return Run(options, host =>
        {
            setUp(host);
            return 0;
        });
    }

    /// <summary>
    /// As <see cref="Run(DesktopOptions, Action{GameHost})"/>, with a set-up that can refuse to start: a
    /// non-zero result (after the set-up said why) closes the window and becomes the exit code.
    /// </summary>
    public static int Run(DesktopOptions options, Func<GameHost, int> setUp)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setUp);
        if (DisplayProbe.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine(Application.ProductName + ": " + DisplayProbe.Explain(why));
            return 1;
        }

        var trace = options.Trace;
        trace?.Invoke("display-probe");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        PrewarmText(options.Height);
        // The sound device opens on a worker while the window opens here; neither needs the other.
        var audioOpen = Task.Factory.StartNew(AudioOutput.Open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(options.Width, options.Height, "Kestrelon");
        if (!Raylib.IsWindowReady())
        {
            if (audioOpen.GetAwaiter().GetResult())
            {
                AudioOutput.Close();
            }

            Console.Error.WriteLine(Application.ProductName + ": " + DisplayProbe.Explain("the window library could not start"));
            return 1;
        }

        trace?.Invoke("window-open");
        Raylib.SetWindowMinSize(DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null);

        RaylibAudio? sound = null;
        IAudioDevice audio;
        if (audioOpen.GetAwaiter().GetResult())
        {
            sound = new RaylibAudio();
            audio = sound;
        }
        else
        {
            audio = new RecordingAudio();
        }

        trace?.Invoke("audio-device");
        var renderer = new RaylibRenderer();
        var list = new RenderList();
        IInputDevice input = options.ScriptedInput ? new ScriptedInput() : new RaylibInput();
        var host = GameHost.Create(input, audio, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        trace?.Invoke("host");
        var code = 0;
        try
        {
            var refused = setUp(host);
            if (refused != 0)
            {
                return refused;
            }

            if (options.Scene is { } scene)
            {
                if (!SceneManager.Exists(scene))
                {
                    Console.Error.WriteLine($"error: no scene named '{scene}' (scenes: {string.Join(", ", SceneManager.SceneNames.Order(StringComparer.Ordinal))})");
                    return 2;
                }

                SceneManager.LoadScene(scene);
            }

            trace?.Invoke("set-up");
            code = Loop(options, host, renderer, list);
        }
        finally
        {
            host.Shutdown();
            renderer.Dispose();
            sound?.Dispose();
            AudioOutput.Close();

            Raylib.CloseWindow();
        }

        return code;
    }

    /// <summary>
    /// Draws the common glyphs on a worker while the window opens, at the sizes the screens' labels have at
    /// this window height (the UI's reference is 1080 rows); text that comes first waits for it.
    /// </summary>
    private static void PrewarmText(int windowHeight)
    {
        var k = windowHeight / 1080f;
        _ = Task.Run(() =>
        {
            try
            {
                Kestrelon.Engine.Rendering.Font.Default.Glyphs.Prewarm(GlyphAtlas.Ascii, 30 * k, 46 * k, 72 * k);
            }
            catch (InvalidDataException e)
            {
                // The main thread meets the same font and says so where it matters; this was only a head start.
                Log.Warning("glyphs not drawn ahead: " + e.Message);
            }
        });
    }

    private static int Loop(DesktopOptions options, GameHost host, RaylibRenderer renderer, RenderList list)
    {
        var paced = -1;
        var frame = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                Application.Quit();
                return 0;
            }

            if (Application.IsQuitting)
            {
                return 0;
            }

            var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            {
                Raylib.ToggleBorderlessWindowed();
            }

            var want = options.FixedStep ? 0 : Math.Max(0, Application.TargetFrameRate);
            if (want != paced)
            {
                Raylib.SetTargetFPS(want);
                paced = want;
            }

            host.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // A scripted window (the bot, screenshots) keeps the focus it was given; a person's window reports its own.
            if (!options.ScriptedInput)
            {
                Application.SetFocused(Raylib.IsWindowFocused());
            }

            host.Step(options.FixedStep ? 1f / 60f : Raylib.GetFrameTime());
            var trace = frame == 0 ? options.Trace : null;
            trace?.Invoke("frame1-step");
            list.Build();
            trace?.Invoke("frame1-list");
            Raylib.BeginDrawing();
            renderer.Record(list);
            trace?.Invoke("frame1-record");
            renderer.Submit();
            options.AfterDraw?.Invoke(renderer);
            frame++;
            var last = options.Frames > 0 && frame >= options.Frames;
            if (last && options.ScreenshotPath is { } path && !Capture(path))
            {
                Raylib.EndDrawing();
                return 1;
            }

            Raylib.EndDrawing();
            if (frame == 1)
            {
                trace?.Invoke("frame1-present");
                options.FirstFrameDrawn?.Invoke();
            }

            if (last)
            {
                Application.Quit();
                return 0;
            }

            if (frame == options.ResizeAtFrame)
            {
                Raylib.SetWindowSize(options.ResizeWidth, options.ResizeHeight);
            }
        }
    }

    /// <summary>Reads the frame just drawn (before it is presented) and writes it as a PNG.</summary>
    private static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Log.Error("could not write the screenshot " + full);
            return false;
        }

        Log.Info("screenshot " + full);
        return true;
    }
}
