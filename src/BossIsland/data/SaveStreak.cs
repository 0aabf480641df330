namespace BossIsland.Data;

/// <summary>Saves that failed in a row in this run, kept on the loop so the count outlives each scene's store.</summary>
public sealed class SaveStreak
{
    public int Failures { get; set; }
}
