using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;

namespace BossIsland.Effects;

/// <summary>
/// The development screenshot key: "q" writes Screenshot0.png, Screenshot1.png, ... into the data folder
/// (where the saves live: a folder the player owns, unlike wherever the game happened to be started from).
/// Each shot takes the next number that no file or link holds, and the capture creates that file itself,
/// so neither an earlier screenshot nor anything a planted link points at is ever written over.
/// </summary>
public sealed class ScreenShotManager : Component
{
    public const string LogLine = "screenshotcaptured";

    /// <summary>Number of the next file; counts on across scenes, from 0 at each launch.</summary>
    public static int counter;

    protected override void OnFrame()
    {
        if (Loop.Input.GetKeyDown(Key.Q))
        {
            Capture();
        }
    }

    /// <summary>The first "Screenshot" + n + ".png" in <paramref name="folder"/>, from <see cref="counter"/> on, that nothing holds yet.</summary>
    public static string NextFreePath(string folder)
    {
        while (true)
        {
            var path = Path.Combine(folder, "Screenshot" + counter.ToString(CultureInfo.InvariantCulture) + ".png");
            if (counter == int.MaxValue || !(File.Exists(path) || DataFiles.IsLink(path)))
            {
                return path;
            }

            counter++;
        }
    }

    private void Capture()
    {
        var capture = Loop.GetService<IScreenCapture>();
        if (capture == null)
        {
            Log.Write("screenshot not captured: nothing is drawn in this run.");
            return;
        }

        string path = NextFreePath(Loop.DataPath);
        try
        {
            Directory.CreateDirectory(Loop.DataPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write($"screenshot not captured: the folder {Loop.DataPath} cannot be made ({ex.Message}).");
            return;
        }

        if (!capture.Capture(path))
        {
            Log.Write("screenshot not captured: the window cannot be read.");
            return;
        }

        Log.Write(LogLine);
        counter++;
    }
}
