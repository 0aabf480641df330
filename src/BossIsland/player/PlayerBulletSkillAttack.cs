using Engine.Core;

namespace BossIsland.Player;

/// <summary>The skill 1 bullet; the controller sets its type on every bullet it creates.</summary>
public sealed class PlayerBulletSkillAttack : Component
{
    public enum BulletType
    {
        Basic = 0,
        Skill1 = 1,
        Skill2 = 2,
    }

    public BulletType bulletType;
}
