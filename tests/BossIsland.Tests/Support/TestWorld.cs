using Engine.Core;

namespace BossIsland.Tests.Support;

/// <summary>A headless frame loop over a fresh temporary data folder; disposing it unloads the scene and removes the folder.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60;

    public TestWorld(int seed = 1)
    {
        Folder = Directory.CreateTempSubdirectory("bossisland-test-").FullName;
        Loop = new FrameLoop(seed)
        {
            DataPath = Folder,
            PersistentDataPath = Path.Combine(Folder, "persistent"),
        };
    }

    public string Folder { get; }

    public FrameLoop Loop { get; }

    public string[] LogLines => Loop.Log.Lines.ToArray();

    /// <summary>Runs whole frames of <see cref="Frame"/> until about <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Loop.Step(Frame);
        }
    }

    public void Dispose()
    {
        Loop.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
