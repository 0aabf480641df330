using Engine.Storage;

namespace BossIsland.Desktop;

/// <summary>
/// The window's size and fullscreen choice, remembered in the plain preferences between runs. Stored
/// values outside a sane range (a hand-edited file, a monitor since unplugged) fall back to the defaults.
/// </summary>
public static class WindowPreferences
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "Fullscreen";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    private const int MinSize = 320;
    private const int MaxSize = 16384;

    /// <summary>The remembered size (or the default) and whether to start fullscreen.</summary>
    public static (int Width, int Height, bool Fullscreen) Load(PreferenceStore? store)
    {
        if (store == null)
        {
            return (DefaultWidth, DefaultHeight, false);
        }

        int w = store.GetInt(WidthKey, DefaultWidth);
        int h = store.GetInt(HeightKey, DefaultHeight);
        if (w < MinSize || h < MinSize / 2 || w > MaxSize || h > MaxSize)
        {
            (w, h) = (DefaultWidth, DefaultHeight);
        }

        return (w, h, store.GetInt(FullscreenKey, 0) != 0);
    }

    /// <summary>Writes what changed (the file is not touched when nothing did).</summary>
    public static void Save(PreferenceStore? store, int width, int height, bool fullscreen)
    {
        if (store == null || width < MinSize || height < MinSize / 2)
        {
            return;
        }

        var (w, h, full) = Load(store);
        if (w != width || !store.HasKey(WidthKey))
        {
            store.SetInt(WidthKey, width);
        }

        if (h != height || !store.HasKey(HeightKey))
        {
            store.SetInt(HeightKey, height);
        }

        if (full != fullscreen || !store.HasKey(FullscreenKey))
        {
            store.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        }
    }
}
