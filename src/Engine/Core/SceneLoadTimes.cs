namespace Engine.Core;

/// <summary>
/// Where one scene load spent its time, in stopwatch ticks: unloading the old scene (systems first,
/// then its objects), building the new one, its "when created" hooks, and the systems' look at it.
/// Kept by <see cref="FrameLoop.LastLoad"/> for the frame trace; costs four time stamps per load.
/// </summary>
public readonly record struct SceneLoadTimes(string Scene, long Number, long Unload, long Build, long Created, long Systems)
{
    public long Total => Unload + Build + Created + Systems;
}
