namespace BossIsland.Data;

/// <summary>
/// The stage last chosen for a battle in this run, kept on the loop beside the save file: a battle
/// plays the chosen stage even when the save cannot be written (a read-only or full disk).
/// </summary>
public sealed class StageChoice
{
    public int? Stage { get; set; }
}
