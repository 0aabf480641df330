namespace BossIsland.Bosses;

/// <summary>A controller that tags its own scene object ("Player", "Enemy").</summary>
public interface IObjectWithTag
{
    void InitializeTag();
}
