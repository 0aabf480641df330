/*
 * Checks rules that need neither a running server nor a database, by calling the static methods
 * that decide them. Most tests are theories in which a row holds one input and its expected
 * answer, so a new edge case is usually a new row. The parsers are expected to report bad input
 * through their result, not by throwing.
 */
using BossIsland.Server.Api;
using BossIsland.Server.Page;
using Engine.Services;

namespace BossIsland.Server.Tests;

/// <summary>The plain rules: names, the page's language, versions, the command line.</summary>
public sealed class RulesTests
{
    /// <summary>
    /// The length limit is inclusive: 24 letters pass and 25 fail. Spaces are accepted only inside
    /// a name, and "__" shows that permitted punctuation alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("Player 1234", true)]
    [InlineData("김철수", true)]
    [InlineData("Ника_-_7", true)]
    [InlineData("नमस्ते", true)] // letters with their combining marks
    [InlineData("١٢٣", true)] // digits of another script
    [InlineData("abcdefghijklmnopqrstuvwx", true)] // 24
    [InlineData("abcdefghijklmnopqrstuvwxy", false)] // 25
    [InlineData("", false)]
    [InlineData(" Bob", false)]
    [InlineData("Bob ", false)]
    [InlineData("   ", false)]
    [InlineData("__", false)]
    [InlineData("<script>", false)]
    [InlineData("Bob\u0000", false)]
    [InlineData("Bob\nAlice", false)]
    [InlineData("Bob\u202E", false)] // a direction override would turn the board's text around
    [InlineData("\u0301a", false)] // a mark with no letter before it
    [InlineData("Bob&Alice", false)]
    [InlineData("😀", false)]
    public void Display_names_are_letters_digits_spaces_underscores_and_hyphens(string name, bool valid) =>
        Assert.Equal(valid, ServiceNames.IsValidDisplayName(name));

    /// <summary>
    /// A language without a q value counts as 1, and the highest supported one wins. In
    /// "fr,ko;q=0.5" French is not on offer, so Korean is picked; in "*;q=0.5,ko;q=0.4" the
    /// wildcard outranks Korean and English is the answer. A q of 0 rules a language out, and
    /// malformed input falls back to English.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]
    [InlineData("", "en")]
    [InlineData("ko-KR,ko;q=0.9,en-US;q=0.8", "ko")]
    [InlineData("en-US,en;q=0.9,ko;q=0.8", "en")]
    [InlineData("ko", "ko")]
    [InlineData("fr-FR,fr;q=0.9", "en")]
    [InlineData("fr,ko;q=0.5", "ko")]
    [InlineData("ko;q=0,en;q=0.1", "en")]
    [InlineData("*;q=0.5,ko;q=0.4", "en")]
    [InlineData("ko;q=abc", "en")]
    [InlineData(",,;;q=", "en")]
    public void The_page_speaks_korean_only_when_the_browser_prefers_it(string? header, string expected) =>
        Assert.Equal(expected, PageLanguage.Pick(header));

    /// <summary>
    /// Quotes and the weak prefix W/ are optional. Zero and negative numbers are refused, in line
    /// with slot versions starting at 1.
    /// </summary>
    [Theory]
    [InlineData("3", 3L)]
    [InlineData("\"3\"", 3L)]
    [InlineData("W/\"12\"", 12L)]
    [InlineData("*", null)]
    [InlineData("\"0\"", null)]
    [InlineData("-1", null)]
    [InlineData("\"", null)]
    public void Versions_read_as_their_etag_spells_them(string text, long? expected)
    {
        bool ok = ServicesApi.TryParseVersion(text, out var v);
        // A failed parse is turned into null, so a null in a row means refused and the out value
        // is ignored.
        Assert.Equal(expected, ok ? v : null);
    }

    [Theory]
    [InlineData(new string[0], true, ServerOptions.DEFAULT_URL, ServerOptions.DEFAULT_DATA, null)]
    [InlineData(new[] { "--urls", "http://127.0.0.1:6000", "--data", "/tmp/x" }, true, "http://127.0.0.1:6000", "/tmp/x", null)]
    [InlineData(new[] { "--database", "Host=db;Database=bi" }, true, ServerOptions.DEFAULT_URL, ServerOptions.DEFAULT_DATA, "Host=db;Database=bi")]
    [InlineData(new[] { "--urls" }, false, null, null, null)]
    [InlineData(new[] { "--urls", "ftp://x" }, false, null, null, null)]
    [InlineData(new[] { "--port", "5" }, false, null, null, null)]
    [InlineData(new[] { "--data", " " }, false, null, null, null)]
    public void The_command_line_takes_urls_data_and_database(string[] args, bool ok, string? urls, string? data, string? database)
    {
        Assert.Equal(ok, ServerOptions.TryParse(args, out var o, out var error, out _));
        // The URL, folder and database of a row are compared only on success; on failure their
        // nulls are placeholders and an error text is required instead.
        if (ok)
        {
            Assert.Equal((urls, data, database), (o.Urls, o.DataDir, o.Database));
        }
        else
        {
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    [Fact]
    public void Tokens_are_random_and_only_their_hash_is_compared()
    {
        var a = Tokens.NewToken();
        var b = Tokens.NewToken();
        Assert.NotEqual(a, b);
        // Base64 carries 6 bits a character, so 256 bits need 42.67 characters, rounded up to 43
        // without padding.
        Assert.Equal(43, a.Length); // 256 bits, URL-safe
        Assert.Matches("^[A-Za-z0-9_-]+$", a);
        Assert.Equal(32, Tokens.Hash(a).Length);
        Assert.Equal(a, Tokens.FromHeader("Bearer " + a));
        Assert.Null(Tokens.FromHeader("Basic " + a));
        Assert.Null(Tokens.FromHeader("Bearer "));
        // The characters are all permitted ones, so it is the length of 300 that gets this token
        // refused.
        Assert.Null(Tokens.FromHeader("Bearer " + new string('x', 300)));
    }
}
