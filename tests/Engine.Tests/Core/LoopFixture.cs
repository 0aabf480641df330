using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A loop with one registered scene built by the test, stepped at a fixed 1/60 s.</summary>
internal sealed class LoopFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public LoopFixture(Action<Scene> build, int seed = 1)
    {
        Loop = new FrameLoop(seed);
        Loop.RegisterScene("Test", build);
        Loop.LoadSceneNow("Test");
    }

    public FrameLoop Loop { get; }

    public Scene Scene => Loop.Scene;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.Step(Dt);
        }
    }

    /// <summary>Steps until at least <paramref name="seconds"/> of game time have passed since now.</summary>
    public void Seconds(float seconds) => Frames((int)Math.Round(seconds / Dt));

    public void Dispose() => Loop.Dispose();
}

/// <summary>Records every hook call in order, with the frame it happened in.</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> Calls = new();

    public string Id { get; set; } = "r";

    private void Add(string what) => Calls.Add($"{Id}:{what}@{(HasLoop ? Time.FrameCount : -1)}");

    private bool HasLoop => true;

    protected internal override void OnCreated() => Add("created");

    protected internal override void OnFirstRun() => Add("first");

    protected internal override void OnFrame() => Add("frame");

    protected internal override void OnEnabled() => Add("enabled");

    protected internal override void OnDisabled() => Add("disabled");

    protected internal override void OnDestroyed() => Add("destroyed");
}
