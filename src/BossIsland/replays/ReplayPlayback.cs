using BossIsland.Content;
using BossIsland.Player;
using Engine.Core;
using Engine.Services;
using Engine.Storage;

namespace BossIsland.Replays;

/// <summary>
/// A replay set up to play: a loop of its own over a temporary data folder that holds a copy of the
/// record the replay carries and its preferences, so the player's own save file and settings are never
/// read or written. Disposing it removes the folder.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private readonly string folder;

    private ReplayPlayback(ReplayFile replay, string folder, FrameLoop loop, ReplayPlayer player)
    {
        Replay = replay;
        this.folder = folder;
        Loop = loop;
        Player = player;
    }

    public ReplayFile Replay { get; }

    public FrameLoop Loop { get; }

    public ReplayPlayer Player { get; }

    public bool Finished => Player.Finished;

    /// <summary>Builds the loop and loads the battle; nothing has run yet.</summary>
    public static ReplayPlayback Start(ReplayFile replay, Action<string>? logSink = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var folder = Directory.CreateTempSubdirectory("bossisland-replay-").FullName;
        FrameLoop? loop = null;
        bool played = false;
        try
        {
            // The record the battle began with, where the battle's save store reads it on either platform.
            var record = replay.Record;
            if (!DataFiles.TryWriteAtomic(Path.Combine(folder, "Saves", "data.json"), record, out var error)
                || !DataFiles.TryWriteAtomic(Path.Combine(folder, "persistent") + "data.text", record, out error))
            {
                throw new IOException($"the replay's record could not be laid out ({error})");
            }

            loop = GameBoot.CreateLoop(new BootSettings
            {
                Seed = replay.Seed,
                DataDir = folder,
                Platform = replay.Platform,
                Editor = replay.Editor,
                Autoplay = replay.Autoplay,
                RecordReplays = false,
                Services = LocalServicesMode.Offline,
                PreferenceKey = ObscuredPreferenceStore.NewKey(),
                LogSink = logSink,
            });
            if (loop.GetSystem<AutoPilotSystem>() is { } pilot)
            {
                pilot.Campaign = replay.Campaign;
            }

            var prefs = loop.GetService<PreferenceStore>();
            foreach (var kv in replay.Preferences)
            {
                prefs?.SetRaw(kv.Key, kv.Value);
            }

            // The choices are read when the loop is made; read them again from the battle's own.
            GameBoot.ReadPlayerChoices(loop);

            var player = loop.AddSystem(new ReplayPlayer(replay));
            loop.FrameTap = player;

            // The replay is the one battle: a way out of it (home, retry, the next stage) leads to an empty scene.
            loop.RegisterScene(GameScenes.Battle, s =>
            {
                if (!played)
                {
                    played = true;
                    GameScenes.BuildBattle(s);
                }
            });
            loop.RegisterScene(GameScenes.Title, _ => { });
            loop.RegisterScene(GameScenes.Logo, _ => { });
            loop.LoadSceneNow(GameScenes.Battle);
            return new ReplayPlayback(replay, folder, loop, player);
        }
        catch
        {
            loop?.Dispose();
            TryRemove(folder);
            throw;
        }
    }

    /// <summary>Plays every frame without a window; returns the summary reached.</summary>
    public string RunHeadless()
    {
        while (!Player.Finished && !Loop.QuitRequested)
        {
            Loop.Step(HeadlessHost.FrameDelta);
        }

        return Player.Summary ?? string.Empty;
    }

    public void Dispose()
    {
        Loop.Dispose();
        TryRemove(folder);
    }

    private static void TryRemove(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
