using Raylib_cs;
using Wrekko.Desktop.Audio;
using Wrekko.Desktop.CommandLine;
using Wrekko.Desktop.Platform;
using Wrekko.Desktop.Rendering;
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Input;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Game;
using Wrekko.Game.Bot;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Showcase;

namespace Wrekko.Desktop;

/// <summary>The two main loops: headless (fixed frames, as fast as it goes) and the window.</summary>
public static class GameRunner
{
    public const float HeadlessFrameTime = 1f / 60f;
    /// <summary>Longest frame passed to the engine; a stall (window drag, debugger) is not replayed as one huge step.</summary>
    public const float MaxFrameTime = 0.1f;

    private static volatile bool _interrupted;

    public static int RunHeadless(RunOptions o)
    {
        using var engine = CreateEngine(o, NullAudioBackend.Instance);
        engine.InputSource = Timeline(o, null);
        InstallBot(engine, o);
        HookInterrupt();
        for (int frame = 0; !Done(engine, frame, o); frame++)
        {
            engine.Tick(HeadlessFrameTime);
            if (frame == 0) StartupReport.Write(o.StartupReportFile, headless: true);
        }
        engine.NotifyQuit();
        return 0;
    }

    /// <param name="onFrame">Called after every frame with the engine and the frame's time in milliseconds; true ends the run (a benchmark's probe).</param>
    public static int RunWindowed(RunOptions o, Func<GameEngine, double, bool>? onFrame = null)
    {
        // raylib crashes rather than fails when there is no display, so ask first
        if (DisplayProbe.Problem(out var probe) is string problem)
        {
            Log.Error($"no window can be opened ({problem}); use --headless to run without one");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool measuring = o.FrameReportFile is not null;
        // a screenshot series is a scripted capture: fixed steps, so frame N is the same moment on every machine
        bool fixedStep = measuring || o.ShotFrames.Length > 0;
        // a measurement wants the frame's own cost, not the display's pace; the window is never multisampled itself
        // (the tier decides that per frame, see MsaaTarget)
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (measuring ? 0 : ConfigFlags.VSyncHint));
        // while the window opens: the procedural pictures and the UI font are made on the processor, and the game
        // boots (store, content, first scene) on a thread of its own; only the uploads wait for the window
        var painting = GeneratedTextures.PaintInBackground();
        var lettering = FontLoader.PrepareInBackground();
        var booting = BootInBackground(o);
        Raylib.InitWindow(o.Width, o.Height, "Wrekko");
        // the window holds its own connection now
        probe?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            GeneratedTextures.Discard(painting.GetAwaiter().GetResult());
            FontLoader.Discard(lettering.GetAwaiter().GetResult());
            Log.Error("could not open a window (is there a display?)");
            CloseWhenBooted(booting);
            return 1;
        }
        Raylib.SetWindowMinSize(RunOptions.MinWidth, RunOptions.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(measuring ? 0 : 60);
        if (o.FullScreen) Raylib.ToggleBorderlessWindowed();
        string renderer = GlInfo.Renderer;
        bool softwareGl = GlInfo.IsSoftware(renderer);
        Log.Info($"renderer: {renderer}{(softwareGl ? " (drawn by the processor: no multisampling, the shadow map at half rate)" : "")}");

        int exitCode = 0;
        var textures = new GeneratedTextures(painting.GetAwaiter().GetResult());
        var world = new WorldRenderer(textures, softwareGl);
        var ui = new UiRenderer(textures, lettering.GetAwaiter().GetResult(), pictureTexts: !softwareGl);
        var target = new WorldTarget();
        var picture = new WorldTarget();
        var msaa = new MsaaTarget();
        GameEngine? engine = null;
        try
        {
            engine = booting.GetAwaiter().GetResult();
            // booted on another thread: the statics the game talks to follow the engine on this one from here on
            GameEngine.MakeCurrent(engine);
            engine.InputSource = Timeline(o, new RaylibInput());
            InstallBot(engine, o);
            int shotFrame = o.EffectiveScreenshotFrame ?? -1;
            bool shotTaken = false;
            int fps = 60;
            int nextShot = 0, shotsTaken = 0;
            engine.Draw = e =>
            {
                // a measurement runs uncapped whatever the tier aims for
                if (!measuring && e.Quality.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = e.Quality.TargetFrameRate);
                Raylib.BeginDrawing();
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                world.Prepare();
                world.RenderPictures();
                world.RenderShadows();
                var (bx, by, bw, bh) = Letterbox.For(w, h);
                // the outlined texts' pictures, before the frame's own picture is begun
                ui.Prepare(bw, bh);
                // cleared after the side pictures: a software GL then clears each tile as it draws it, instead of
                // clearing the whole window when the first side picture is begun and reading it all back afterwards
                Raylib.ClearBackground(WorldRenderer.ToRaylib(RenderSettings.SkyHorizon));
                if (bw == w && bh == h)
                {
                    bool sampled = MsaaTarget.Wanted(e.Quality, softwareGl, letterboxed: false) && msaa.Begin(w, h);
                    var (ww, wh) = target.Begin(w, h, e.Quality, RenderSettings.SkyHorizon);
                    world.Draw(ww, wh);
                    target.End(w, h);
                    ui.Draw(w, h);
                    if (sampled) msaa.End();
                }
                else
                {
                    // a wide window: the game's upright picture, world and UI, in the middle between bars
                    var (ww, wh) = target.Begin(bw, bh, e.Quality, RenderSettings.SkyHorizon, forceOffscreen: true);
                    world.Draw(ww, wh);
                    target.EndPicture();
                    picture.Begin(bw, bh, e.Quality, Engine.Core.Color.Black, forceOffscreen: true, fullSize: true);
                    target.Blit(0, 0, bw, bh);
                    ui.Draw(bw, bh);
                    picture.EndPicture();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    picture.Blit(bx, by, bw, bh);
                }
                // frames count from 1; FrameCount is the number of frames already finished
                long frameNo = e.Time.FrameCount + 1;
                if (frameNo == shotFrame) shotTaken = SaveScreenshot(o.ScreenshotFile!);
                while (nextShot < o.ShotFrames.Length && o.ShotFrames[nextShot] <= frameNo)
                {
                    if (o.ShotFrames[nextShot] == frameNo && SaveScreenshot(RunOptions.ShotFile(o.ScreenshotFile!, (int)frameNo))) shotsTaken++;
                    nextShot++;
                }
                Raylib.EndDrawing();
            };

            HookInterrupt();
            var pause = new PauseTracker();
            var times = measuring ? new FrameTimes(o.Frames ?? 0) : null;
            for (int frame = 0; !Done(engine, frame, o) && !Raylib.WindowShouldClose(); frame++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                if (pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), out bool paused)) engine.SetPaused(paused);
                var (_, _, gw, gh) = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                engine.Input.ScreenSize = new(gw, gh);
                engine.Tick(fixedStep ? HeadlessFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));
                // F11 or the timeline's key, both read as the game key this frame
                if (engine.Input.GetKeyDown(GameKey.FullScreen)) Raylib.ToggleBorderlessWindowed();
                double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                times?.Add(ms);
                if (frame == 0) StartupReport.Write(o.StartupReportFile, headless: false);
                if (onFrame is not null && onFrame(engine, ms)) break;
            }
            engine.NotifyQuit();
            if (times is not null) times.Write(o.FrameReportFile!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (o.ShotFrames.Length > 0 && shotsTaken < o.ShotFrames.Length)
            {
                Log.Error($"{o.ShotFrames.Length - shotsTaken} of {o.ShotFrames.Length} screenshots were not written");
                exitCode = 1;
            }
            if (o.EffectiveScreenshotFrame is not null && !shotTaken)
            {
                Log.Error($"the screenshot was not written to {o.ScreenshotFile}");
                exitCode = 1;
            }
        }
        finally
        {
            engine?.Dispose();
            // the desktop's notifications belong to this window's run, not to whatever runs next in the process
            LocalNotifications.Presenter = null;
            target.Dispose();
            picture.Dispose();
            msaa.Dispose();
            ui.Dispose();
            world.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// Makes the engine on a worker thread. Settings made on this thread for the next engine (there is none yet)
    /// go with it, as they would to an engine made here.
    /// </summary>
    private static Task<GameEngine> BootInBackground(RunOptions o)
    {
        var waiting = EngineLocals.TakeWaiting();
        return Task.Run(() =>
        {
            EngineLocals.Waiting = waiting;
            return CreateEngine(o, RaylibAudioBackend.Create());
        });
    }

    /// <summary>The window did not open: the boot is let finish and its store closed; the window's failure is the one reported.</summary>
    private static void CloseWhenBooted(Task<GameEngine> booting)
    {
        try { booting.GetAwaiter().GetResult().Dispose(); }
        catch (Exception e) { Log.Debug($"boot ended without a window: {e.Message}"); }
    }

    /// <summary>The engine with its preferences in the data folder, and the game (or the demo scene) installed.</summary>
    private static GameEngine CreateEngine(RunOptions o, IAudioBackend audio)
    {
        string? dataDir;
        IPreferencesStore prefs;
        try
        {
            dataDir = DataFolder.Resolve(o.DataDirectory);
            prefs = SqlitePreferences.OpenOrRecover(dataDir);
        }
        catch (DataFolderException e)
        {
            // the game still runs; nothing it sets this session survives it
            Log.Error($"{e.Message.TrimEnd('.')}; progress will not be saved this session");
            dataDir = null;
            prefs = SqlitePreferences.MemoryOnlyStore();
        }
        var engine = new GameEngine(new EngineOptions
        {
            Seed = o.Seed,
            Preferences = prefs,
            DataDirectory = dataDir,
            Headless = o.Headless,
            Audio = audio,
        });
        // a headless run is a test or a bot: it never starts a browser
        Application.UrlOpener = o.Headless ? static url => Log.Info($"headless: not opening {url}") : UrlLauncher.Open;
        // a headless run is never seen, so its notifications stay in the game
        LocalNotifications.Presenter = o.Headless ? null : NotifySend.Show;
        engine.Input.ScreenSize = new(o.Width, o.Height);
        // headless plays no sound: each clip is made if and when the game asks for its samples
        if (!o.Headless) _ = SoundBank.BuildInBackground();
        if (o.Demo) DemoScene.Install(engine);
        else if (o.Scene is { } scene)
        {
            // a scene that boots the whole game (the summary ones) plays with the options given
            RemoteConfigSources.OverrideFile = o.RemoteConfigFile;
            Performance.CommandLineQuality = o.Quality is null ? null : RunOptions.ParseQuality(o.Quality);
            if (!FeatureScenes.TryInstall(engine, scene, out var why)) throw new SceneNotFoundException(why);
        }
        else GameBoot.Install(engine, new GameSettings
        {
            RemoteConfigFile = o.RemoteConfigFile,
            ServicesUrl = o.ServicesUrl,
            Headless = o.Headless,
            Quality = o.Quality is null ? null : RunOptions.ParseQuality(o.Quality),
        });
        return engine;
    }

    private static void InstallBot(GameEngine engine, RunOptions o)
    {
        if (!o.Bot) return;
        if (o.IsCannon)
        {
            var how = o.BotCollect is null ? CannonEntry.Free : RunOptions.ParseEntry(o.BotCollect) ?? CannonEntry.Free;
            CannonBot.Install(engine, o.Runs ?? 0, o.ReportFile, how);
            return;
        }
        // a bot answers the privacy dialog itself, and plays every promo to its end
        var collect = o.BotCollect is null ? BotCollect.Free : RunOptions.ParseCollect(o.BotCollect) ?? BotCollect.Free;
        PlayerBot.Install(engine, o.Runs ?? 0, o.ReportFile, collect: collect).shop = o.BotShop;
    }

    private static IInputSource? Timeline(RunOptions o, IInputSource? inner) =>
        o.Timeline is null ? inner : o.Timeline.AsSource(inner);

    private static bool Done(GameEngine engine, int framesRun, RunOptions o) =>
        _interrupted || engine.QuitRequested || (o.Frames is int n && framesRun >= n);

    private static bool _hooked;

    private static void HookInterrupt()
    {
        if (_hooked) return;
        _hooked = true;
        Console.CancelKeyPress += (_, e) =>
        {
            // stop after this frame so the game gets its quit call and the store is closed
            e.Cancel = true;
            _interrupted = true;
        };
    }

    private static bool SaveScreenshot(string path)
    {
        // 2D shapes wait in raylib's batch until the frame ends; draw them before reading the screen back
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, path);
            if (ok) Log.Info($"screenshot written: {path}");
            else Log.Error($"could not write the screenshot {path}");
            return ok;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
