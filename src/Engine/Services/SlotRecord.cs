namespace Engine.Services;

/// <summary>What a slot file holds; <see cref="Data"/> is null for a slot whose content was never written.</summary>
public sealed record SlotRecord(string Description, TimeSpan PlayedTime, DateTime? LastModifiedUtc, byte[]? Data);
