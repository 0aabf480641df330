/*
 * Runs the whole game briefly without a window and checks that the language option beats a stored
 * preference, both in the preference file and in the running LocalizationManager.
 */
using BossIsland.Desktop;
using BossIsland.Localization;
using Engine.Storage;

namespace BossIsland.Tests.Desktop;

public class LanguageOptionTests
{
    [Theory]
    [InlineData("ko", 1)]
    [InlineData("en", 0)]
    public void The_language_option_sets_the_preference_before_the_first_scene(string language, int expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bossisland-tests", Guid.NewGuid().ToString("N"));
        var previous = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            // The stored choice is the other language: the option wins.
            new PreferenceStore(Path.Combine(dir, "prefs.json")).SetInt(LocalizationManager.PREF_KEY, 1 - expected);
            // The stored value is 1 - expected, so a run that ignored the option would fail. The
            // default of -1 in the read below tells a missing key from English, which is 0.
            int code = Program.Main(new[] { "--headless", "--scene", "TitleScene", "--seconds", "0.1", "--data-dir", dir, "--language", language });
            Assert.Equal(0, code);
            Assert.Equal(expected, new PreferenceStore(Path.Combine(dir, "prefs.json")).GetInt(LocalizationManager.PREF_KEY, -1));
            Assert.Equal(expected, LocalizationManager.instance!.languageNum);
        }
        finally
        {
            // The console is shared by the whole process, so it is put back even when a check
            // fails.
            Console.SetOut(previous);
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
