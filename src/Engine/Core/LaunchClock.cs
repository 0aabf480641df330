using System.Diagnostics;

namespace Engine.Core;

/// <summary>Time since the operating system started this process (start-up cost, for the bench).</summary>
public static class LaunchClock
{
    private static readonly DateTime? Started = ReadStart();

    /// <summary>Milliseconds from the process's launch to now; null where the system does not say when it started.</summary>
    public static double? MillisecondsSinceLaunch() =>
        Started is DateTime start ? Math.Max(0, (DateTime.UtcNow - start).TotalMilliseconds) : null;

    private static DateTime? ReadStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
