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
    /// The set-up and the first frame's step run on a worker while the window opens on this thread:
    /// neither reads the window (the input stays empty until it is open) nor draws, so only the drawing of
    /// the first frame waits for the window.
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
        var (width, height) = DisplayProbe.FramebufferFor(options.Width, options.Height);
        PrewarmText(height);
        var input = options.ScriptedInput ? null : new RaylibInput();
        var list = new RenderList();
        // The sound device opens on a worker of its own; the host is made once it did (or did not).
        var audioOpen = Task.Factory.StartNew(AudioOutput.Open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var composing = Task.Factory.StartNew(
            () => Compose(options, setUp, (IInputDevice?)input ?? new ScriptedInput(), audioOpen, width, height, list),
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(options.Width, options.Height, "Kestrelon");
        // The probe kept its connection so that a display with no other client does not reset in between.
        DisplayProbe.Release();
        var opened = Raylib.IsWindowReady();
        if (opened)
        {
            trace?.Invoke("window-open");
            Raylib.SetWindowMinSize(DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
        }

        Composed game;
        try
        {
            game = composing.GetAwaiter().GetResult();
        }
        catch
        {
            if (opened)
            {
                Raylib.CloseWindow();
            }

            throw;
        }

        var renderer = opened ? new RaylibRenderer() : null;
        var code = 0;
        try
        {
            if (!opened)
            {
                Console.Error.WriteLine(Application.ProductName + ": " + DisplayProbe.Explain("the window library could not start"));
                return 1;
            }

            trace?.Invoke("set-up");
            if (game.Refused != 0)
            {
                return game.Refused;
            }

            if (input is not null)
            {
                input.Open = true;
            }

            // A frame made for another size than the window came out with is made again at its size.
            var ready = game.FirstFrameReady && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;
            code = Loop(options, game.Host, renderer!, list, ready);
        }
        finally
        {
            game.Host.Shutdown();
            renderer?.Dispose();
            game.Sound?.Dispose();
            AudioOutput.Close();
            if (opened)
            {
                Raylib.CloseWindow();
            }
        }

        return code;
    }

    /// <summary>The game made on the worker: its host, the sound it plays through, and whether its first frame is listed.</summary>
    private sealed record Composed(GameHost Host, RaylibAudio? Sound, int Refused, bool FirstFrameReady);

    private static Composed Compose(DesktopOptions options, Func<GameHost, int> setUp, IInputDevice input, Task<bool> audioOpen, int width, int height, RenderList list)
    {
        var trace = options.Trace;
        var sound = audioOpen.GetAwaiter().GetResult() ? new RaylibAudio() : null;
        trace?.Invoke("audio-device");
        var host = GameHost.Create(input, sound ?? (IAudioDevice)new RecordingAudio(), width, height);
        trace?.Invoke("host");
        var refused = setUp(host);
        if (refused != 0)
        {
            return new(host, sound, refused, false);
        }

        if (options.Scene is { } scene)
        {
            if (!SceneManager.Exists(scene))
            {
                Console.Error.WriteLine($"error: no scene named '{scene}' (scenes: {string.Join(", ", SceneManager.SceneNames.Order(StringComparer.Ordinal))})");
                return new(host, sound, 2, false);
            }

            SceneManager.LoadScene(scene);
        }

        trace?.Invoke("composed");
        host.Step(FirstStep(options));
        trace?.Invoke("frame1-step");
        list.Build();
        trace?.Invoke("frame1-list");
        return new(host, sound, 0, true);
    }

    // The first frame has no frame before it to measure.
    private static float FirstStep(DesktopOptions options) => options.FixedStep ? 1f / 60f : 0f;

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

    private static int Loop(DesktopOptions options, GameHost host, RaylibRenderer renderer, RenderList list, bool firstFrameListed)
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

            var trace = frame == 0 ? options.Trace : null;
            if (frame > 0 || !firstFrameListed)
            {
                host.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                // A scripted window (the bot, screenshots) keeps the focus it was given; a person's window reports its own.
                if (!options.ScriptedInput)
                {
                    Application.SetFocused(Raylib.IsWindowFocused());
                }

                host.Step(frame == 0 ? FirstStep(options) : options.FixedStep ? 1f / 60f : Raylib.GetFrameTime());
                trace?.Invoke("frame1-step");
                list.Build();
                trace?.Invoke("frame1-list");
            }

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
