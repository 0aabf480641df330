using Engine.Core;

namespace BossIsland.Player;

/// <summary>A hit volume of the hero (the combo swing or the skill 2 dash); the controller switches it on and off.</summary>
public sealed class PlayerAttack : Component
{
    public enum AttackType
    {
        Basic = 0,
        Skill1 = 1,
        Skill2 = 2,
    }

    public AttackType attackType;
}
