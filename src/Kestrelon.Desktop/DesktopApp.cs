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

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Prewarm.Start();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(options.Width, options.Height, "Kestrelon");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(Application.ProductName + ": " + DisplayProbe.Explain("the window library could not start"));
            return 1;
        }

        Raylib.SetWindowMinSize(DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null);

        RaylibAudio? sound = null;
        IAudioDevice audio;
        if (AudioOutput.Open())
        {
            sound = new RaylibAudio();
            audio = sound;
        }
        else
        {
            audio = new RecordingAudio();
        }

        var renderer = new RaylibRenderer();
        var list = new RenderList();
        IInputDevice input = options.ScriptedInput ? new ScriptedInput() : new RaylibInput();
        var host = GameHost.Create(input, audio, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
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
            list.Build();
            Raylib.BeginDrawing();
            renderer.Draw(list);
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
