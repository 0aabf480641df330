/*
 * Checks which characters a GlyphSet gathers: it begins with printable ASCII, takes in unseen
 * characters from added texts and returns sorted codepoints without duplicates.
 */
using Engine.RaylibBackend;

namespace Engine.Tests.Rendering;

public class GlyphSetTests
{
    [Fact]
    public void Holds_printable_ascii_from_the_start()
    {
        var set = new GlyphSet();
        Assert.Equal(95, set.Count);
        Assert.True(set.Contains(' ') && set.Contains('~') && set.Contains('A'));
        Assert.False(set.Contains('\n'));
    }

    [Fact]
    public void Adds_only_the_new_characters_of_the_texts()
    {
        var set = new GlyphSet();
        // The slice repeats 준비 and the exclamation mark is already held, so four syllables are
        // new; with the two below, 95 + 4 + 2 = 101.
        Assert.Equal(4, set.AddRange(new[] { "준비", "승리!", "준비 완료"[..2] }));
        Assert.Equal(2, set.Add("완료\n\t"));
        Assert.Equal(0, set.Add("승리 준비"));
        Assert.Equal(0, set.Add(null));
        Assert.Equal(101, set.Count);
        Assert.True(set.Contains('승'));
    }

    [Fact]
    public void Keeps_a_character_outside_the_basic_plane_as_one_codepoint_and_sorts()
    {
        var set = new GlyphSet();
        // The emoji is two chars in the string, a surrogate pair, but counts once.
        Assert.Equal(2, set.Add("★😀"));
        var all = set.ToArray();
        Assert.Contains(0x1F600, all);
        Assert.Equal(all.OrderBy(c => c), all);
        Assert.Equal(all.Length, all.Distinct().Count());
    }
}
