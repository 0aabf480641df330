namespace Engine.Services;

/// <summary>The emulator's local player.</summary>
public sealed record LocalAccount(string PlayerId, string DisplayName);
