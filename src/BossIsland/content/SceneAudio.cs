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
        AudioSource Source(string name, bool loop = false)
        {
            var src = s.CreateObject(name, o).AddComponent<AudioSource>();
            src.Looping = loop;
            return src;
        }

        a.basicAtkMusic = Source("BasicAttack");
        a.coinkMusic = Source("Coin");
        var titleMusic = Source("TitleMusic", loop: true);
        var battleMusic = Source("BattleMusic", loop: true);
        titleMusic.PlayOnEnable = battleMusic.PlayOnEnable = true;
        titleMusic.Enabled = battleMusic.Enabled = false;
        a.backgroundMusic = new AudioSource?[] { titleMusic, battleMusic };
        a.hitMusic = Source("Hit");
        a.skill1Sound = Source("Skill1");
        a.skill2Sound = Source("Skill2");
        a.gameoverSound = Source("GameOver");
        a.victorySound = Source("Victory");
        a.dashSound = Source("Dash");
        a.enemyAttackSound = Source("EnemyAttack");
        a.explosionSound = Source("Explosion");
        a.loopingEnemyAttackSound = Source("LoopingEnemyAttack", loop: true);
        a.basicBtnClickSound = Source("Click1");
        a.basicBtnClickSoundTwo = Source("Click2");
        a.basicBtnClickSoundThree = Source("Click3");
        a.successBtnClickSound = Source("Success");
        a.failBtnClickSound = Source("Fail");
        return a;
    }
}
