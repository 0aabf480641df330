namespace Engine.Services;

/// <summary>Where a saved-game slot is read from when it is opened.</summary>
public enum SlotSource
{
    /// <summary>The copy cached on the device, else the one on the network.</summary>
    CacheOrNetwork,

    /// <summary>Always the copy on the network.</summary>
    NetworkOnly,
}
