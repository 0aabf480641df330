namespace Engine.Services;

/// <summary>A saved-game slot opened through the game-services client, with its metadata.</summary>
public sealed class SavedSlot
{
    public SavedSlot(string name, string description, TimeSpan playedTime, DateTime? lastModifiedUtc)
    {
        Name = name;
        Description = description;
        PlayedTime = playedTime;
        LastModifiedUtc = lastModifiedUtc;
    }

    public string Name { get; }

    public string Description { get; }

    public TimeSpan PlayedTime { get; }

    /// <summary>When the slot was last committed; null for a slot that was never written.</summary>
    public DateTime? LastModifiedUtc { get; }

    /// <summary>True from the answer to an open request until the slot is committed; only an open slot can be read or committed.</summary>
    public bool IsOpen { get; internal set; } = true;

    /// <summary>The client that opened it; another client refuses the handle.</summary>
    internal object? Owner { get; init; }
}
