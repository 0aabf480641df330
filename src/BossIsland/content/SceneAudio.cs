/*
 * Creates the AudioManager object and, as its children, one AudioSource object per sound, then
 * stores each source in the manager's matching field. Clips are looked up by name in Sounds, whose
 * first lookup synthesises the whole set. The two music tracks are left disabled, so a scene
 * starts its own track by enabling that source.
 */
using BossIsland.Audio;
using Engine.Audio;
using Engine.Core;

namespace BossIsland.Content;

/// <summary>The audio manager with one source per sound; the same set serves the title and the battle scene.</summary>
public static class SceneAudio
{
    public static AudioManager Build(Scene s)
    {
        var o = s.CreateObject("AudioManager");
        var a = o.AddComponent<AudioManager>();
        // The first argument only names the scene object; the second is the key in Sounds, as with
        // "Dash", which plays "Roll". A key that Sounds lacks gives a null clip here and no
        // exception.
        AudioSource Source(string name, string clip, bool loop = false, float volume = 1f)
        {
            var src = s.CreateObject(name, o).AddComponent<AudioSource>();
            src.Clip = Sounds.Get(clip);
            src.Looping = loop;
            src.Volume = volume;
            return src;
        }

        a.basicAtkMusic = Source("BasicAttack", "Swing");
        a.coinkMusic = Source("Coin", "Pickup", volume: 0.7f);
        var titleMusic = Source("TitleMusic", "TitleMusic", loop: true, volume: 0.6f);
        var battleMusic = Source("BattleMusic", "BattleMusic", loop: true, volume: 0.5f);
        titleMusic.PlayOnEnable = battleMusic.PlayOnEnable = true;
        titleMusic.Enabled = battleMusic.Enabled = false;
        // The order is a contract for code that picks a track by index: 0 is the title music, 1
        // the battle music.
        a.backgroundMusic = new AudioSource?[] { titleMusic, battleMusic };
        a.hitMusic = Source("Hit", "Hit");
        a.skill1Sound = Source("Skill1", "Skill1");
        a.skill2Sound = Source("Skill2", "Skill2");
        a.gameoverSound = Source("GameOver", "GameOver");
        a.victorySound = Source("Victory", "Victory");
        a.dashSound = Source("Dash", "Roll");
        a.enemyAttackSound = Source("EnemyAttack", "BossAttack");
        a.explosionSound = Source("Explosion", "Explosion", volume: 0.8f);
        a.loopingEnemyAttackSound = Source("LoopingEnemyAttack", "BossLoop", loop: true);
        a.basicBtnClickSound = Source("Click1", "Click1");
        a.basicBtnClickSoundTwo = Source("Click2", "Click2");
        a.basicBtnClickSoundThree = Source("Click3", "Click3");
        a.successBtnClickSound = Source("Success", "Success");
        a.failBtnClickSound = Source("Fail", "Fail");
        return a;
    }
}
