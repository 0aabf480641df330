using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Localization;
using Engine.Core;
using Engine.RaylibBackend;
using Engine.Storage;

namespace BossIsland.Desktop;

/// <summary>Parses the launch options, picks the window or the headless host, and runs the game.</summary>
public static partial class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.HelpText);
            return 0;
        }

        if (!options.Headless)
        {
            // Start-up: the frame's code compiles beside the window opening, not in the first frame.
            CodeWarmup.Start(typeof(WindowHost).Assembly, typeof(FrameLoop).Assembly, typeof(GameBoot).Assembly);
        }

        try
        {
            return Run(options);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"error: {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
    }

    private static int Run(LaunchOptions options)
    {
        if (options.Replay != null)
        {
            return RunReplay(options);
        }

        var dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : BootSettings.DefaultDataDir();

        // One running game per data folder: a second one would write over the first one's saves.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockError);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"error: {lockError}");
            return 2;
        }

        var settings = new BootSettings
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataDir = dataDir,
            Platform = options.Platform switch
            {
                "android" => RuntimePlatform.Android,
                "iphone" => RuntimePlatform.IPhone,
                _ => RuntimePlatform.Other,
            },
            Editor = options.Editor,
            Autoplay = options.Autoplay,
            Services = Engine.Services.LocalGameServices.TryParseMode(options.Services, out var services) ? services : default,
            ServicesUrl = options.ServicesServer(),
            LogSink = Console.WriteLine,
            RecordReplayPath = options.RecordReplay != null ? Path.GetFullPath(options.RecordReplay) : null,
        };

        using var loop = GameBoot.CreateLoop(settings);
        loop.StrictErrors = false;
        if (folderLock.Note != null)
        {
            loop.Log.Write($"Data folder '{dataDir}' not locked ({folderLock.Note}).");
        }

        if (options.Language != null)
        {
            LocalizationManager.StoreLanguage(loop, options.Language == "ko" ? LocalizationManager.TypeOfLanguage.Kor : LocalizationManager.TypeOfLanguage.Eng);
        }

        if (options.GameSpeed is { } speed && loop.GetService<BossIsland.Data.GameOptions>() is { } choices)
        {
            // Kept for the next start, as the settings panel keeps it.
            choices.GameSpeed = speed;
            BossIsland.Data.GameOptions.Store(loop);
        }

        if (options.Stage is { } stage)
        {
            GameBoot.ChooseStage(loop, stage);
        }

        var firstScene = options.Stage != null ? GameScenes.Battle : options.Scene ?? GameScenes.Logo;

        var theatre = BossIsland.Replays.ReplayTheatre.Of(loop);
        // A developer's aid for finding slow frames: a row per window frame, written at exit.
        var tracePath = Environment.GetEnvironmentVariable("BOSSISLAND_FRAME_TRACE");
        var trace = !options.Headless && !string.IsNullOrWhiteSpace(tracePath) ? new FrameTrace(Path.GetFullPath(tracePath)) : null;
        var hostOptions = new HostOptions
        {
            Trace = trace,
            SecondsLimit = options.Seconds,
            ScreenshotPath = options.Screenshot,
            // The bench measures what a frame costs, not the frame-rate wait.
            PaceFrames = !options.Bench,
            // A replay asked for in the title scene is played between two frames (see WatchReplays).
            Interrupt = () => theatre.Pending,
        };

        FrameStats stats;
        string? drawList = null;
        if (options.Headless)
        {
            if (options.Screenshot != null)
            {
                Console.WriteLine("screenshot: a headless run draws nothing; no file written.");
            }

            loop.LoadSceneNow(firstScene);
            var headless = new HeadlessHost(loop);
            stats = headless.Run(hostOptions);
            while (theatre.Pending)
            {
                theatre.PlayPendingHeadless(loop);
                stats = headless.Run(hostOptions);
            }
        }
        else
        {
            var prefs = loop.GetService<Engine.Storage.PreferenceStore>();
            var (width, height, fullscreen) = WindowPreferences.Load(prefs);
            var windowOptions = new WindowOptions
            {
                Title = GameInfo.DisplayName,
                Width = width,
                Height = height,
                Fullscreen = fullscreen || options.Fullscreen,
                FontPaths = GameFonts.Gothic,
                MoreFontFaces = GameFonts.MoreFaces,
                Icon = new WindowIcon(WindowIconArt.Size, WindowIconArt.Size, WindowIconArt.Pixels()),
                CacheFolder = Path.Combine(dataDir, "cache"),
            };
            // The first scene is built while the window opens; the loop is not touched here until it is done.
            var sceneBuilding = Task.Run(() => loop.LoadSceneNow(firstScene));
            if (firstScene != GameScenes.Battle)
            {
                // Once the first scene is built (never holding up the window), a battle is built and dropped
                // in a loop of its own, so the first real one finds its types and content ready.
                var (platform, dataPath, persistentPath) = (loop.Platform, loop.DataPath, loop.PersistentDataPath);
                _ = sceneBuilding.ContinueWith(_ => KeptContent.RehearseBattle(platform, dataPath, persistentPath), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            }

            using var host = WindowHost.TryCreate(loop, windowOptions, out var windowError, GameTexts.All(), sceneBuilding);
            if (host == null)
            {
                Console.Error.WriteLine($"error: {windowError} (use --headless to run without a window)");
                return 2;
            }

            var audio = loop.GetSystem<Engine.Audio.AudioSystem>();
            if (audio != null && host.Audio.IsReady)
            {
                audio.Output = host.Audio.Mixer;
            }

            // The scenes' fixed meshes are made on the pool while the first scene runs, not in the frame that loads the next.
            KeptContent.PrepareAhead();
            loop.AddSystem(new KeptContentUpload());
            BossIsland.Replays.ReplayLibrary.WarmUp(BossIsland.Replays.ReplayLibrary.FolderOf(dataDir));
            // A replay is compressed and written off the frame that decides or leaves its battle.
            if (loop.GetSystem<BossIsland.Replays.ReplayRecorder>() is { } recorder)
            {
                recorder.WritesInBackground = true;
            }

            stats = host.Run(hostOptions);
            while (theatre.Pending && !loop.QuitRequested)
            {
                WatchReplay(loop, host, theatre, hostOptions);
                stats = host.Run(hostOptions);
            }

            drawList = host.DrawList.ToLine() + Environment.NewLine + host.DrawList.ToDrawCallLine();
            if (trace != null)
            {
                Console.WriteLine(trace.TryWrite(out var traceError) ? $"frame trace: {trace.Count} frames in {trace.Path}" : $"frame trace not written: {traceError}");
            }

            WindowPreferences.Save(prefs, host.Window.WindowedSize.Width, host.Window.WindowedSize.Height, host.Window.IsFullscreen);
        }

        // A battle still going when the run ends keeps its replay too.
        loop.GetSystem<BossIsland.Replays.ReplayRecorder>()?.FinishNow();
        if (options.Bench)
        {
            Console.WriteLine(stats.ToBenchLine());
            Console.WriteLine(stats.ToHitchLine());
            if (drawList != null)
            {
                Console.WriteLine(drawList);
            }
        }

        Console.WriteLine(BattleSummary.Json(loop));
        return 0;
    }
}
