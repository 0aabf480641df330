namespace Engine.Services;

/// <summary>Which version of a saved-game slot wins when two devices wrote it.</summary>
public enum SlotConflictRule
{
    /// <summary>The version with the longest played time.</summary>
    LongestPlayedTime,

    /// <summary>The version written last.</summary>
    MostRecentlySaved,
}
