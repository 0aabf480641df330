/*
 * Fills several boards on a test server, then opens the leaderboard page twice in headless
 * Chromium, once in English with script allowed and once in Korean with script blocked.
 * FindBrowser decides first whether the test can run, Open starts a browser with a fresh profile
 * for one language, and Rows turns a board's table into plain strings to compare. Both visits read
 * the same stored scores, so the data must be complete before the first browser opens. Each visit
 * ends with a screenshot kept for a person to look at.
 */
using BossIsland.Server.Storage;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace BossIsland.Server.Tests;

/// <summary>
/// The leaderboard page in a real browser: the machine's headless Chromium, driven through its
/// ChromeDriver (found on PATH, or named by BOSSISLAND_TEST_CHROMIUM and BOSSISLAND_TEST_CHROMEDRIVER;
/// without them the test is skipped, saying why). Nothing is downloaded.
/// </summary>
public sealed class PageBrowserTests
{
    [SkippableFact]
    public async Task The_page_shows_every_board_escaped_in_english_and_in_korean_without_script()
    {
        // Comes first so that a machine without a browser skips before a store or server is
        // started.
        var (browser, driver) = FindBrowser();
        await using var backend = await TestBackend.CreateAsync("sqlite");
        await using var server = await TestServer.StartAsync(backend);
        var (_, hero) = await server.SignUpAsync("용사 Hero");
        var (_, rival) = await server.SignUpAsync("Rival_2");
        (await server.ReportAsync(hero, Boards.MOST_VICTORY, 12)).Dispose();
        (await server.ReportAsync(rival, Boards.MOST_VICTORY, 30)).Dispose();
        (await server.ReportAsync(hero, Boards.MOST_DEATH, 4)).Dispose();
        // A name that slipped in without the server's checks still shows as text, never as markup.
        var store = server.Server.Store;
        // Written straight to the store because sign-up would refuse markup in a name. The name
        // also ends in a literal &amp;, which would show as a bare & if the page left it
        // unescaped.
        await store.CreatePlayerAsync(new PlayerRow("planted", "<img src=x onerror=alert(1)>&amp;"), new byte[] { 7 }, 0, CancellationToken.None);
        await store.ReportScoreAsync(Boards.MOST_DEATH, true, "planted", 9, 0, CancellationToken.None);
        // Clients may not report to the stage boards, so the run is entered through the server's
        // own leaderboard code. The player's id is looked up by the hash of the token. 83,250
        // milliseconds are 83.25 seconds, shown on the page as 1:23.25.
        await server.Server.Context.Leaderboards.ReportVerifiedAsync(Boards.FastestStage(2), (await store.FindPlayerAsync(Api.Tokens.Hash(hero), CancellationToken.None))!.PlayerId, 83_250, CancellationToken.None);

        using (var en = Open(browser, driver, "en-US,en", script: true))
        {
            en.Navigate().GoToUrl(server.BaseUrl + "/");
            Assert.Equal("en", en.FindElement(By.TagName("html")).GetAttribute("lang"));
            Assert.Equal("BossIsland leaderboards", en.FindElement(By.TagName("h1")).Text);
            Assert.Equal(new[] { "1 Rival_2 30", "2 용사 Hero 12" }, Rows(en, Boards.MOST_VICTORY));
            Assert.Equal(new[] { "1 <img src=x onerror=alert(1)>&amp; 9", "2 용사 Hero 4" }, Rows(en, Boards.MOST_DEATH));
            // Had the planted name been taken as markup, an img element would exist here. The page
            // must not contain a script element either.
            Assert.Empty(en.FindElements(By.CssSelector("img, script")));
            Assert.Equal(new[] { "1 용사 Hero 1:23.25" }, Rows(en, Boards.FastestStage(2)));
            Assert.Equal("No scores yet", en.FindElement(By.CssSelector("#stage-5-fastest p")).Text);
            Screenshot(en, "page-en.png");
        }

        // Blocking script shows that the tables and the translated text arrive in the HTML itself,
        // chosen by the browser's language.
        using var ko = Open(browser, driver, "ko-KR,ko", script: false);
        ko.Navigate().GoToUrl(server.BaseUrl + "/");
        Assert.Equal("ko", ko.FindElement(By.TagName("html")).GetAttribute("lang"));
        Assert.Equal("BossIsland 랭킹", ko.FindElement(By.TagName("h1")).Text);
        Assert.Equal("최다 승리", ko.FindElement(By.CssSelector($"#{Boards.MOST_VICTORY} h2")).Text);
        Assert.Equal(new[] { "1 Rival_2 30", "2 용사 Hero 12" }, Rows(ko, Boards.MOST_VICTORY));
        Assert.Equal("아직 기록이 없습니다", ko.FindElement(By.CssSelector("#stage-1-fastest p")).Text);
        Screenshot(ko, "page-ko.png");
    }

    /// <summary>
    /// Gives one string per table row, its cells joined by spaces, such as "1 Rival_2 30". The
    /// board's name doubles as the id of its element on the page, and a board without rows gives an
    /// empty list.
    /// </summary>
    private static List<string> Rows(IWebDriver page, string board) =>
        page.FindElements(By.CssSelector($"#{board} tbody tr")).Select(r => string.Join(' ', r.FindElements(By.TagName("td")).Select(td => td.Text))).ToList();

    /// <summary>
    /// Starts a browser that the caller must dispose, which also ends its processes. The languages
    /// are in order of preference, and the first one also becomes the browser's own language.
    /// </summary>
    private static ChromeDriver Open(string browser, string driver, string languages, bool script)
    {
        var options = new ChromeOptions { BinaryLocation = browser };
        options.AddArguments("--headless=new", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
            "--disable-sync", "--disable-quic", "--window-size=1280,900", "--lang=" + languages.Split(',')[0]);
        // A new profile folder for each start keeps the language and script settings of one visit
        // from reaching the other.
        options.AddArgument("--user-data-dir=" + Path.Combine(Path.GetTempPath(), "bossisland-browser-" + Guid.NewGuid().ToString("N")));
        if (Environment.IsPrivilegedProcess)
        {
            // Chromium refuses to start as root with its sandbox on; only then is it turned off.
            options.AddArgument("--no-sandbox");
        }

        // This preference decides the Accept-Language header, which is what the server gets to
        // see.
        options.AddUserProfilePreference("intl.accept_languages", languages);
        if (!script)
        {
            options.AddUserProfilePreference("profile.managed_default_content_settings.javascript", 2);
        }

        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(driver)!, Path.GetFileName(driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    /// <summary>
    /// Saves the picture under a fixed name, so a later run replaces it. The folder comes from the
    /// environment variable if that is set and not empty, otherwise from the temp path.
    /// </summary>
    private static void Screenshot(ITakesScreenshot page, string name)
    {
        var folder = Environment.GetEnvironmentVariable("BOSSISLAND_TEST_SCREENSHOTS") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "bossisland-screenshots");
        Directory.CreateDirectory(folder);
        var shot = page.GetScreenshot();
        // A coarse check that a picture was really taken, made before anything is saved.
        Assert.True(shot.AsByteArray.Length > 1000);
        shot.SaveAsFile(Path.Combine(folder, name));
    }

    /// <summary>
    /// A path named in the environment wins over PATH, and an empty variable counts as unset.
    /// Skip.If leaves the test by throwing, so both values are present at the return.
    /// </summary>
    private static (string Browser, string Driver) FindBrowser()
    {
        var browser = Environment.GetEnvironmentVariable("BOSSISLAND_TEST_CHROMIUM") is { Length: > 0 } b ? b : OnPath("chromium", "chromium-browser");
        var driver = Environment.GetEnvironmentVariable("BOSSISLAND_TEST_CHROMEDRIVER") is { Length: > 0 } d ? d : OnPath("chromedriver");
        Skip.If(browser == null || driver == null,
            "the page test needs Chromium and its ChromeDriver: install them (Debian: chromium, chromium-driver) or name them in BOSSISLAND_TEST_CHROMIUM and BOSSISLAND_TEST_CHROMEDRIVER");
        return (browser!, driver!);
    }

    /// <summary>
    /// Searches folder by folder and tries each name within a folder, so an earlier folder wins
    /// over an earlier name. Returns null when nothing matches or PATH is not set.
    /// </summary>
    private static string? OnPath(params string[] names)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in names)
            {
                var full = Path.Combine(dir, name);
                if (File.Exists(full))
                {
                    return full;
                }
            }
        }

        return null;
    }
}
