namespace Engine.Services;

/// <summary>The kinds of request the emulator answers (for injected faults).</summary>
public enum ServiceRequest
{
    Authenticate,
    ReportScore,
    ShowLeaderboards,
    OpenSlot,
    ReadSlot,
    CommitSlot,
}
