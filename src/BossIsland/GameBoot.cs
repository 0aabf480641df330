using BossIsland.Audio;
using BossIsland.Content;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland;

/// <summary>How a run of the game is set up: the platform, the data folder, the seed.</summary>
public sealed class BootSettings
{
    public int Seed { get; init; }

    public string DataDir { get; init; } = DefaultDataDir();

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;

    public bool Editor { get; init; }

    /// <summary>A built-in player fights every battle.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Receives every log line from the moment the loop exists, before anything of it is built.</summary>
    public Action<string>? LogSink { get; init; }

    /// <summary>Seals the obscured preferences; null reads it from BOSSISLAND_PREFS_KEY or the installation's key file.</summary>
    public byte[]? PreferenceKey { get; init; }

    /// <summary>Every battle keeps its replay in the data folder's "replays" folder (off while a replay plays).</summary>
    public bool RecordReplays { get; init; } = true;

    /// <summary>Also writes each battle's replay here (the launch option --record-replay).</summary>
    public string? RecordReplayPath { get; init; }

    /// <summary>How the local game-services emulator behaves (the launch option --services).</summary>
    public LocalServicesMode Services { get; init; } = LocalServicesMode.SignedIn;

    /// <summary>A game-services server to sign in to instead of the emulator (the launch option --services URL).</summary>
    public Uri? ServicesUrl { get; init; }

    /// <summary>The name a first sign-in to a server gives the account; null takes BOSSISLAND_PLAYER_NAME, else "Player" and a number.</summary>
    public string? PlayerName { get; init; }

    /// <summary>The user's data folder: $XDG_DATA_HOME/BossIsland or ~/.local/share/BossIsland.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "BossIsland");
    }
}

/// <summary>Builds a frame loop with the engine layers and the game's scenes; the host adds its window, sound and input.</summary>
public static class GameBoot
{
    public static FrameLoop CreateLoop(BootSettings settings)
    {
        // A new loop is a new launch: nothing of an earlier one may leak in through a static.
        SceneServices.ResetStatics();
        var loop = new FrameLoop(settings.Seed)
        {
            DataPath = settings.DataDir,
            PersistentDataPath = Path.Combine(settings.DataDir, "persistent"),
            Platform = settings.Platform,
            IsEditor = settings.Editor,
        };
        loop.Log.Sink = settings.LogSink;
        loop.Clock.TargetFrameRate = 60;
        loop.AddSystem(new UIEventSystem());
        loop.AddSystem(new PhysicsWorld());
        loop.AddSystem(new NavigationSystem());
        loop.AddSystem(new AnimationSystem());
        loop.AddSystem(new TweenSystem());
        loop.AddSystem(new ParticleSystem());
        loop.AddSystem(new AudioSystem());
        if (settings.Autoplay)
        {
            loop.AddSystem(new Player.AutoPilotSystem());
        }

        if (settings.RecordReplays)
        {
            var recorder = loop.AddSystem(new Replays.ReplayRecorder(Replays.ReplayLibrary.FolderOf(settings.DataDir), settings.RecordReplayPath));
            loop.FrameTap = recorder;
            recorder.Kept += (replay, bytes) => Replays.ReplayUpload.Offer(loop, replay, bytes);
        }

        var obscured = new ObscuredPreferenceStore(Path.Combine(settings.DataDir, "obscured-prefs.json"), settings.PreferenceKey ?? InstallationKey(settings.DataDir, loop), loop.Log.Write);
        loop.SetService(obscured);
        loop.SetService<IMusicSetting>(new MusicSetting(obscured));
        var prefs = new PreferenceStore(Path.Combine(settings.DataDir, "prefs.json"), loop.Log.Write);
        loop.SetService(prefs);
        ReadPlayerChoices(loop);
        // The leaderboard panel speaks the player's language (the manager's texts; English when it is not Korean).
        LeaderboardDisplay.Localize = Localization.LocalizationManager.Localize;
        var services = loop.AddSystem(new LocalGameServices(Path.Combine(settings.DataDir, "services"), settings.Services, Services.GooglePlayManager.Boards));
        loop.SetService<IGameServicesClient>(services);
        if (settings.ServicesUrl != null)
        {
            // A services server takes the emulator's place; the emulator's folder still gets its tidying below.
            var server = loop.AddSystem(new HttpGameServices(settings.ServicesUrl, Path.Combine(settings.DataDir, "services"), Replays.ReplayUpload.ServerBoards,
                settings.PlayerName ?? Environment.GetEnvironmentVariable("BOSSISLAND_PLAYER_NAME")));
            loop.SetService<IGameServicesClient>(server);
        }

        // Writes of a game killed mid-save leave their temporary files behind; no running game owns them.
        Data.SaveManger.RemoveStaleTemporaries(loop);
        if (services.Store.RemoveStaleTemporaries() is > 0 and var removed)
        {
            loop.Log.Write($"Game services: removed {removed} temporary {(removed == 1 ? "file" : "files")} of writes that never finished.");
        }
        GameScenes.Register(loop);
        return loop;
    }

    /// <summary>
    /// The key that seals the obscured preferences: from the BOSSISLAND_PREFS_KEY setting (base64) when
    /// it is set, otherwise a random key made once for this installation and kept in its data folder.
    /// </summary>
    private static byte[] InstallationKey(string dataDir, FrameLoop loop)
    {
        var configured = Environment.GetEnvironmentVariable("BOSSISLAND_PREFS_KEY");
        if (!string.IsNullOrEmpty(configured))
        {
            try
            {
                var bytes = Convert.FromBase64String(configured);
                if (bytes.Length >= 16)
                {
                    return bytes;
                }
            }
            catch (FormatException)
            {
            }

            loop.Log.Write("BOSSISLAND_PREFS_KEY is not a base64 key of at least 16 bytes; using the installation's key.");
        }

        var path = Path.Combine(dataDir, "prefs.key");
        // A key is 44 characters of base64; a larger file is not one the game wrote.
        var text = DataFiles.Exists(path) ? DataFiles.TryRead(path, new ReadLimits(4096), out _, out _) : null;
        if (text != null)
        {
            try
            {
                var bytes = Convert.FromBase64String(text.Trim());
                if (bytes.Length >= 16)
                {
                    return bytes;
                }
            }
            catch (FormatException)
            {
            }
        }

        var key = ObscuredPreferenceStore.NewKey();
        if (!DataFiles.TryWriteAtomic(path, Convert.ToBase64String(key), out var error))
        {
            loop.Log.Write($"Preferences key not saved ({error}); settings will not carry over to the next start.");
        }

        return key;
    }

    /// <summary>(Re)reads the player's options and bindings from the loop's preferences into the services the game reads them from.</summary>
    public static void ReadPlayerChoices(FrameLoop loop)
    {
        var prefs = loop.GetService<PreferenceStore>();
        var options = Data.GameOptions.Load(prefs);
        loop.SetService(options);
        loop.SetService(new EffectOptions { HighContrastWarnings = options.HighContrastWarnings });
        Input.GameBindings.Load(prefs, loop.Log.Write).Attach(loop);
    }

    /// <summary>Writes <paramref name="stage"/> into the saved record, as the stage list does, so the next battle plays it.</summary>
    public static void ChooseStage(FrameLoop loop, int stage)
    {
        loop.RegisterScene("StageSelect", s => s.CreateObject("SaveManager").AddComponent<Data.SaveManger>());
        loop.LoadSceneNow("StageSelect");
        Data.SaveManger.instance!.ChooseStage(stage);
    }
}
