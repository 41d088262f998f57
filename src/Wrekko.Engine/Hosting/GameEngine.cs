using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;

namespace Wrekko.Engine.Hosting;

/// <summary>
/// One running game: its clocks, scenes, components, sequences, physics, input, preferences and random source,
/// stepped one frame at a time by a host (a window or the headless loop).
/// </summary>
public sealed class GameEngine : IDisposable
{
    public GameEngine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Current = this;
        Locals = EngineLocals.TakeWaiting();
        Collisions = new LayerMatrix();
        Rendering = new RenderRegistry();
        Ui = new UiState();
        Time = new TimeState();
        Components = new ComponentRuntime(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Random = new GameRandom(Options.Seed);
        Preferences = Options.Preferences ?? new MemoryPreferences();
        Clock = Options.Clock ?? TimeProvider.System;
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(Options.Audio ?? NullAudioBackend.Instance);
    }

    private static readonly AsyncLocal<GameEngine?> FlowCurrent = new();

    /// <summary>
    /// The engine that static game-facing APIs (Time, SceneManager, PlayerPrefs…) talk to: the one last made or
    /// stepped in this flow of work (it follows awaits), so engines of other flows (tests side by side) never meet.
    /// </summary>
    public static GameEngine? Current { get => FlowCurrent.Value; private set => FlowCurrent.Value = value; }

    public EngineOptions Options { get; }
    public TimeState Time { get; }
    internal ComponentRuntime Components { get; }
    public CoroutineScheduler Coroutines { get; }
    public SceneRegistry Scenes { get; }
    public GameRandom Random { get; }
    public IPreferencesStore Preferences { get; }
    public TimeProvider Clock { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    /// <summary>Which physics layers collide.</summary>
    public LayerMatrix Collisions { get; }
    /// <summary>Cameras, lights, meshes, particles and canvases that the window draws, and the scene's look.</summary>
    public RenderRegistry Rendering { get; }
    internal UiState Ui { get; }
    /// <summary>Values kept per engine behind static front doors (see <see cref="EngineLocal{T}"/>).</summary>
    internal Dictionary<object, object?> Locals { get; }
    /// <summary>Whether the device reports a network; settable so every offline path can be played.</summary>
    public bool InternetReachable { get; set; } = true;
    /// <summary>Opens an address with the desktop's opener; a headless run or a test sets its own.</summary>
    public Action<string> UrlOpener { get; set; } = static _ => { };

    private int _nextColliderId;
    internal int NextColliderId() => ++_nextColliderId;
    /// <summary>The drawing's cost settings; the game's quality tier sets them, the renderer reads them.</summary>
    public RenderQuality Quality { get; } = new();

    /// <summary>Called once per frame after the late updates; the window host draws here.</summary>
    public Action<GameEngine>? Draw { get; set; }
    /// <summary>Fills <see cref="Input"/> at the start of each frame.</summary>
    public IInputSource? InputSource { get; set; }
    /// <summary>UI pointer handling, run right after input is read.</summary>
    public Action<GameEngine>? AfterInput { get; set; }

    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public int ExceptionCount { get; private set; }
    public int LiveComponents => Components.LiveCount;

    public static void MakeCurrent(GameEngine engine) => Current = engine;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds in the contract's order.</summary>
    public void Tick(float unscaledDelta)
    {
        Current = this;
        Time.BeginFrame(unscaledDelta);

        Input.BeginFrame();
        InputSource?.Poll(Input, Time.FrameCount);
        AfterInput?.Invoke(this);

        Components.RunPendingStarts();
        int steps = 0;
        while (Time.NextFixedStep())
        {
            Time.InFixedStep = true;
            Components.RunPendingStarts();
            Components.RunFixedUpdate();
            Physics.Step(Time.FixedDeltaTime);
            Physics.DispatchCallbacks();
            Coroutines.RunFixed();
            Time.InFixedStep = false;
            if (++steps >= Options.MaxPhysicsStepsPerFrame)
            {
                // a frame too long to catch up on is dropped, not saved up for a later fast-forward
                Time.DropBacklog();
                break;
            }
        }
        Time.InFixedStep = false;

        Components.RunPendingStarts();
        Components.RunUpdate();
        Coroutines.RunFrame();
        Components.RunLateUpdate();
        Audio.Update(this);

        Draw?.Invoke(this);
        Coroutines.RunEndOfFrame();

        Scenes.ApplyPendingLoad();
        Components.Compact();
        Time.EndFrame();
    }

    /// <summary>The window lost focus or was minimised (true), or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Components.Broadcast(c => c.OnApplicationPause(paused));
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells components the application is quitting; the host calls this once before it stops.</summary>
    public void NotifyQuit() => Components.Broadcast(static c => c.OnApplicationQuit());

    internal void ReportException(Component? source, Exception e)
    {
        ExceptionCount++;
        Log.Error($"{source?.ToString() ?? "engine"}: {e}");
        if (Options.RethrowExceptions) throw new ComponentException(source, e);
    }

    public void Dispose()
    {
        Scenes.Active.DestroyAll();
        Scenes.Persistent.DestroyAll();
        Coroutines.Clear();
        Physics.Dispose();
        Audio.Dispose();
        (Preferences as IDisposable)?.Dispose();
        if (Current == this) Current = null;
    }
}
