using System.Globalization;
using BossIsland.Audio;
using BossIsland.Battle;
using BossIsland.Localization;
using BossIsland.Replays;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>One line of the replay list: stage, date, outcome and time, and its watch button.</summary>
public sealed class ReplayRow
{
    public SceneObject? root;
    public UIText? stage;
    public UIText? date;
    public UIText? outcome;
    public UIText? time;
    public UIButton? watch;
}

/// <summary>
/// The title scene's list of kept replays: filled from the data folder's replays each time it opens,
/// newest first; a row's watch button asks the loop's <see cref="ReplayTheatre"/> to play that replay
/// (a file that no longer reads says why on the status line instead).
/// </summary>
public sealed class ReplayListManager : Component
{
    public static readonly Color VictoryColor = Color.FromBytes(255, 214, 90);
    public static readonly Color GameOverColor = Color.FromBytes(255, 130, 130);
    public static readonly Color UnfinishedColor = Color.FromBytes(190, 196, 210);

    public SceneObject? panel;
    public UIButton? openBtn;
    public UIButton? exitBtn;
    public ReplayRow[] rows = Array.Empty<ReplayRow>();
    public SceneObject? emptyText;
    public UIText? status;

    private readonly List<ReplayEntry> shown = new();

    /// <summary>The replays the list shows now, newest first.</summary>
    public IReadOnlyList<ReplayEntry> Shown => shown;

    protected override void OnFirstRun()
    {
        openBtn?.AddListener(Open);
        exitBtn?.AddListener(Close);
        for (int i = 0; i < rows.Length; i++)
        {
            int index = i;
            rows[i].watch?.AddListener(() => Watch(index));
        }

        var theatre = ReplayTheatre.Of(Loop);
        if (theatre.ReturningToList)
        {
            theatre.ReturningToList = false;
            Open();
        }
    }

    public void Open()
    {
        Fill();
        Sound();
        UITweenManager.instance?.DropDown(panel);
    }

    public void Close()
    {
        Sound();
        UITweenManager.instance?.PushUp(panel);
    }

    /// <summary>Reads the kept replays into the rows.</summary>
    public void Fill()
    {
        shown.Clear();
        shown.AddRange(ReplayLibrary.List(ReplayLibrary.FolderOf(Loop.DataPath)));
        if (status != null)
        {
            status.Text = string.Empty;
        }

        emptyText?.SetActive(shown.Count == 0);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool has = i < shown.Count;
            row.root?.SetActive(has);
            if (!has)
            {
                continue;
            }

            var e = shown[i];
            Set(row.stage, LocalizationManager.Localize($"Stage {e.Stage}"));
            Set(row.date, e.RecordedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
            Set(row.outcome, LocalizationManager.Localize(OutcomeText(e.Outcome)));
            if (row.outcome != null)
            {
                row.outcome.Color = e.Outcome switch
                {
                    ReplayFile.Victory => VictoryColor,
                    ReplayFile.GameOver => GameOverColor,
                    _ => UnfinishedColor,
                };
            }

            Set(row.time, TimerText.Format(e.Timer));
        }
    }

    /// <summary>Asks for row <paramref name="index"/>'s replay to be played (read again: the file may have changed since).</summary>
    public void Watch(int index)
    {
        if ((uint)index >= (uint)shown.Count)
        {
            return;
        }

        var bytes = DataFiles.TryReadBytes(shown[index].Path, ReplayLimits.MaxFileBytes, out var error);
        var replay = bytes != null ? ReplayFile.TryRead(bytes, out error) : null;
        if (replay == null)
        {
            Log.Write($"replay: refused {shown[index].Path} ({error})");
            if (status != null)
            {
                status.Text = LocalizationManager.Localize("This replay cannot be played");
            }

            return;
        }

        Sound();
        ReplayTheatre.Of(Loop).Request(replay);
    }

    public static string OutcomeText(string outcome) => outcome switch
    {
        ReplayFile.Victory => "Victory",
        ReplayFile.GameOver => "Game Over",
        _ => "Unfinished",
    };

    private static void Set(UIText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static void Sound()
    {
        if (AudioManager.instance is { IsAlive: true } audio)
        {
            audio.BasicBtnClickSound();
        }
    }
}
