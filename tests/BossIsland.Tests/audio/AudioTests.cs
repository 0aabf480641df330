/*
 * Runs the real battle scene in a headless frame loop and reads the audio output's history of
 * played clips to check which sounds are heard and when. A test loads the scene, steps one frame,
 * clears the history where the music start would get in the way, triggers a sound and then
 * advances game time. The last two tests need no scene: one reopens a preference file through new
 * store objects, the other measures the raw samples of the clips.
 */
using BossIsland.Audio;
using BossIsland.Content;
using BossIsland.Tests.Support;
using Engine.Audio;
using Engine.Storage;

namespace BossIsland.Tests.Audio;

public class AudioTests
{
    private static AudioSystem Output(GameFixture f) => f.Loop.GetSystem<AudioSystem>()!;

    [Fact]
    public void Music_off_silences_every_effect_and_pauses_the_output_from_the_first_frame()
    {
        using var f = new GameFixture();
        // Written before the battle loads, so the scene already finds the setting off on its first
        // frame.
        f.Loop.GetService<IMusicSetting>()!.Write(false);
        f.StartBattle(1);
        f.Frames(1);
        var audio = AudioManager.instance!;
        Assert.False(audio.musicOn);
        Assert.True(Output(f).Paused);
        Assert.All(audio.backgroundMusic, m => Assert.False(m!.Enabled));
        audio.BasicAtkMusicOn();
        audio.ExplosionSound();
        audio.SoundActivate("dashsound");
        // Two seconds outlasts the longest SoundActivate delay tested here, 0.4 s, so an effect
        // that was merely postponed would show up.
        f.RunUntil(2f);
        Assert.Empty(Output(f).History);
    }

    [Fact]
    public void Battle_music_starts_with_the_scene_and_stops_when_the_fight_is_decided()
    {
        using var f = new GameFixture().StartBattle(1);
        f.Frames(1);
        var audio = AudioManager.instance!;
        Assert.False(Output(f).Paused);
        Assert.True(audio.backgroundMusic[1]!.Enabled);
        Assert.False(audio.backgroundMusic[0]!.Enabled);
        Assert.Contains("BattleMusic", Output(f).History);
        Output(f).ClearHistory();
        f.Gm.GameOver();
        // StartTime is still 0, so these are battle clock times: GameOver was called after one
        // frame, and its clip must come about a second later, between 0.9 and 1.1 s.
        f.RunUntil(0.9f);
        Assert.Empty(Output(f).History);
        f.RunUntil(1.1f);
        Assert.Equal(new[] { "GameOver" }, Output(f).History);
        Assert.True(audio.backgroundMusic[1]!.Enabled);
    }

    [Theory]
    [InlineData("dashsound", "Roll", 0.2f)]
    [InlineData("skill1sound", "Skill1", 0.35f)]
    [InlineData("skill2sound", "Skill2", 0.4f)]
    public void SoundActivate_plays_its_source_after_its_delay(string name, string clip, float delay)
    {
        using var f = new GameFixture().StartBattle(1);
        f.Frames(1);
        Output(f).ClearHistory();
        // Makes RunUntil count from the call. For the 0.2 s delay it stops after 11 frames (0.183
        // s), still silent, and then after 14 (0.233 s), when the clip has played.
        f.StartTime = f.Loop.Clock.Time;
        AudioManager.instance!.SoundActivate(name);
        f.RunUntil(delay - 0.03f);
        Assert.Empty(Output(f).History);
        f.RunUntil(delay + 0.03f);
        Assert.Equal(new[] { clip }, Output(f).History);
    }

    /// <summary>
    /// "DashSound" differs from a known name only in case, so the match is case-sensitive; empty
    /// and null names must be ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("DashSound")]
    [InlineData(null)]
    public void SoundActivate_with_an_unknown_name_plays_nothing(string? name)
    {
        using var f = new GameFixture().StartBattle(1);
        f.Frames(1);
        Output(f).ClearHistory();
        AudioManager.instance!.SoundActivate(name);
        f.RunUntil(2f);
        Assert.Empty(Output(f).History);
    }

    [Fact]
    public void A_swing_started_just_before_a_freeze_is_heard_only_after_time_runs_again()
    {
        using var f = new GameFixture().StartBattle(1);
        f.Frames(1);
        Output(f).ClearHistory();
        AudioManager.instance!.BasicAtkMusicOn();
        // Six frames are 0.1 s, too short for the swing to sound, so its delay is still pending
        // when time stops.
        f.Frames(6);
        f.Loop.Clock.TimeScale = 0;
        // Counted in frames because RunUntil waits on game time and would never return while the
        // time scale is 0.
        f.Frames(300);
        Assert.Empty(Output(f).History);
        f.Loop.Clock.TimeScale = 1;
        f.Frames(30);
        Assert.Equal(new[] { "Swing" }, Output(f).History);
    }

    [Fact]
    public void The_music_setting_survives_a_restart_and_a_tampered_value_reads_as_absent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bossisland-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var key = ObscuredPreferenceStore.NewKey();
        var path = Path.Combine(dir, "p.json");
        // A new store on the same path and key stands for a restart, since only the file carries
        // the value over.
        new MusicSetting(new ObscuredPreferenceStore(path, key)).Write(false);
        Assert.False(new MusicSetting(new ObscuredPreferenceStore(path, key)).Read());
        Assert.DoesNotContain("false", File.ReadAllText(path), StringComparison.OrdinalIgnoreCase);

        Assert.Null(new MusicSetting(new ObscuredPreferenceStore(path, ObscuredPreferenceStore.NewKey())).Read());
        var text = File.ReadAllText(path);
        // Picks the character before the first dot and swaps it for a different one (A becomes B,
        // anything else A), so the text always changes while its length stays the same.
        var at = text.IndexOf(".", StringComparison.Ordinal) - 1;
        var tampered = text[..at] + (text[at] == 'A' ? 'B' : 'A') + text[(at + 1)..];
        File.WriteAllText(path, tampered);
        Assert.Null(new MusicSetting(new ObscuredPreferenceStore(path, key)).Read());
        File.WriteAllText(path, "not json");
        Assert.Null(new MusicSetting(new ObscuredPreferenceStore(path, key)).Read());
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Every_sound_is_short_audible_and_never_clips()
    {
        foreach (var clip in Sounds.Clips)
        {
            float limit = clip.Name.EndsWith("Music", StringComparison.Ordinal) ? 8.01f : 2f;
            Assert.InRange(clip.LengthSeconds, 0.05f, limit);
            int peak = 0;
            foreach (var s in clip.Samples)
            {
                // Widened to int because Math.Abs throws on a 16-bit -32768; as an int it gives
                // 32768, which the clipping check rejects.
                peak = Math.Max(peak, Math.Abs((int)s));
            }

            Assert.True(peak > 3000, $"{clip.Name} is too quiet ({peak})");
            Assert.True(peak < 32767, $"{clip.Name} clips");
            // A 44-byte WAV header plus two bytes per sample: 1000 samples encode to 2044 bytes.
            Assert.Equal(44 + clip.Samples.Length * 2, WavEncoder.Encode(clip).Length);
        }
    }
}
