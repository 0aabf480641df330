namespace Engine.Services;

/// <summary>The metadata a commit changes on a slot; a null field keeps the slot's current value.</summary>
public sealed record SlotMetadataUpdate(string? Description = null, byte[]? CoverImage = null, TimeSpan? PlayedTime = null)
{
    /// <summary>Changes nothing: no description, no cover image, no played time.</summary>
    public static SlotMetadataUpdate Empty { get; } = new();
}
