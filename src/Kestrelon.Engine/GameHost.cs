namespace Kestrelon.Engine;

/// <summary>A part of the engine that runs at fixed points of every frame (the UI's event system, the renderer's list).</summary>
public interface IEngineSystem
{
    /// <summary>After starts, before the behaviours' updates (input routing happens here).</summary>
    void BeforeUpdate()
    {
    }

    /// <summary>After late updates and trigger contacts, before end-of-frame destruction.</summary>
    void AfterLateUpdate()
    {
    }
}

/// <summary>
/// The main-thread loop. <see cref="Step"/> runs one frame deterministically:
/// clocks, posted work, input, starts, systems, updates, timers, routines, late updates, triggers,
/// end-of-frame destruction, then a pending scene load. The desktop backend calls it at the frame rate;
/// tests and the simulation mode call it as fast as they like with a fixed step.
/// Creating a host resets the engine's process-wide state: one host runs at a time.
/// </summary>
public sealed class GameHost
{
    private readonly List<IEngineSystem> systems = [];

    private GameHost(IInputDevice input, IAudioDevice audio, int width, int height)
    {
        // The previous host's objects get their destroy hooks, so singletons of the game let go of them.
        Current?.Shutdown();
        Time.Reset();
        Rng.Reset();
        Input.Reset();
        Application.Reset();
        Resources.Reset();
        SceneManager.Reset();
        StoredSettings.Reset();
        Advertising.Reset();
        MainThread.Clear();
        Camera.ResetAll();
        AudioSource.ResetAll();
        World.Current = new World();
        Input.Device = input;
        AudioDevice.Current = audio;
        InputDevice = input;
        Audio = audio;
        SetScreenSize(width, height);
        Current = this;
    }

    public static GameHost? Current { get; private set; }

    public IInputDevice InputDevice { get; }

    public IAudioDevice Audio { get; }

    /// <summary>The scripted input of a headless host (null for a real device).</summary>
    public ScriptedInput? Script => InputDevice as ScriptedInput;

    /// <summary>The recording audio of a headless host (null for a real device).</summary>
    public RecordingAudio? Recording => Audio as RecordingAudio;

    public bool QuitRequested => Application.IsQuitting;

    /// <summary>Number of behaviours whose frame hook runs.</summary>
    public int UpdatingBehaviours => World.Current.UpdateCount;

    public IReadOnlyList<GameObject> RootObjects => World.Current.Roots;

    public static GameHost Create(IInputDevice input, IAudioDevice audio, int width, int height) => new(input, audio, width, height);

    /// <summary>No window: scripted input and audio that only records.</summary>
    public static GameHost CreateHeadless(int width = 1280, int height = 720)
    {
        var host = new GameHost(new ScriptedInput(), new RecordingAudio(), width, height);
        // Links are only recorded (Application.OpenedUrls): no browser or mail client starts from a run without a window.
        Application.UrlOpener = static _ => { };
        return host;
    }

    public void AddSystem(IEngineSystem system) => systems.Add(system);

    public T? GetSystem<T>()
        where T : class, IEngineSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    public void SetScreenSize(int width, int height)
    {
        Screen.Width = Math.Max(1, width);
        Screen.Height = Math.Max(1, height);
    }

    public void Step(float dt)
    {
        var world = World.Current;
        Time.Advance(dt);
        MainThread.Drain();
        Input.BeginFrame();
        world.RunStarts();
        foreach (var s in systems)
        {
            s.BeforeUpdate();
        }

        world.RunUpdates();
        world.Timers.Run();
        world.Routines.Run();
        world.RunLateUpdates();
        world.Physics.RunTriggers();
        foreach (var s in systems)
        {
            s.AfterLateUpdate();
        }

        Audio.Update(AudioSource.Sources);
        world.EndFrame();
        SceneManager.ProcessPendingLoad();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds, stopping early on quit.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames && !QuitRequested; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(dt);
        }

        return condition();
    }

    /// <summary>Destroys every object, kept ones included (end of the application).</summary>
    public void Shutdown()
    {
        foreach (var o in World.Current.Roots.ToArray())
        {
            o.DestroyNow();
        }

        World.Current.Timers.Clear();
        World.Current.Routines.Clear();
    }
}
