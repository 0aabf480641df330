using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace BossIsland.Effects;

/// <summary>
/// The development screenshot key: "q" writes Screenshot0.png, Screenshot1.png, ... into the data folder
/// (where the saves live: a folder the player owns, unlike wherever the game happened to be started from).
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

    private void Capture()
    {
        var capture = Loop.GetService<IScreenCapture>();
        if (capture == null)
        {
            Log.Write("screenshot not captured: nothing is drawn in this run.");
            return;
        }

        string path = Path.Combine(Loop.DataPath, "Screenshot" + counter.ToString(CultureInfo.InvariantCulture) + ".png");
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
