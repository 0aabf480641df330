using Engine.Core;

namespace BossIsland.Frontend;

/// <summary>The single switch for the game clock's time scale (pause menus and the quit dialog).</summary>
public sealed class TimeScaler : Component
{
    public void FreezeTime() => Time.TimeScale = 0f;

    public void ResumeTime() => Time.TimeScale = 1f;
}
