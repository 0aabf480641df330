/*
 * Round-trips the window size and fullscreen choice through a preference file and checks the
 * generated icon's alpha. Each storage test has its own temporary path, and loads go through a
 * newly built PreferenceStore, so values must travel through the file. The fallback for a missing
 * or unusable size is 1280 by 720, windowed.
 */
using BossIsland.Content;
using BossIsland.Desktop;
using Engine.Storage;

namespace BossIsland.Tests.Desktop;

public class WindowPreferencesTests
{
    /// <summary>
    /// Only composes a path: the GUID folder does not exist yet, so the first Load meets a missing
    /// file.
    /// </summary>
    private static string TempFile() => Path.Combine(Path.GetTempPath(), "bossisland-tests", Guid.NewGuid().ToString("N"), "prefs.json");

    [Fact]
    public void The_window_size_and_fullscreen_choice_survive_a_restart()
    {
        var path = TempFile();
        Assert.Equal((1280, 720, false), WindowPreferences.Load(new PreferenceStore(path)));

        WindowPreferences.Save(new PreferenceStore(path), 1920, 1080, true);
        Assert.Equal((1920, 1080, true), WindowPreferences.Load(new PreferenceStore(path)));

        WindowPreferences.Save(new PreferenceStore(path), 1024, 768, false);
        Assert.Equal((1024, 768, false), WindowPreferences.Load(new PreferenceStore(path)));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    /// <summary>
    /// One bad dimension is enough to drop the pair, even when the other is usable.
    /// </summary>
    [Theory]
    [InlineData(-5, 720)]
    [InlineData(1280, 0)]
    [InlineData(99999, 720)]
    public void A_stored_size_that_cannot_be_a_window_falls_back_to_the_default(int w, int h)
    {
        var path = TempFile();
        var store = new PreferenceStore(path);
        store.SetInt(WindowPreferences.WidthKey, w);
        store.SetInt(WindowPreferences.HeightKey, h);
        Assert.Equal((1280, 720, false), WindowPreferences.Load(new PreferenceStore(path)));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void The_icon_is_one_whole_picture_with_a_see_through_outside()
    {
        var pixels = WindowIconArt.Pixels();
        Assert.Equal(WindowIconArt.Size * WindowIconArt.Size * 4, pixels.Length);
        Assert.Equal(0, pixels[3]);                                        // corner: outside the badge
        // Byte offset of the centre pixel, four bytes each; a Size of 64 would give (32 * 64 + 32)
        // * 4 = 8320. Alpha is the fourth byte.
        int middle = (WindowIconArt.Size / 2 * WindowIconArt.Size + WindowIconArt.Size / 2) * 4;
        Assert.Equal(255, pixels[middle + 3]);
    }
}
