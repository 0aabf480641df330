using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays audio sources through the output device, holds the global pause, and records what was
/// asked to play (so tests and silent machines can tell what would have been heard).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly ClipHistory history = new();
    private readonly List<AudioSource> sources = new();

    public AudioSystem(IAudioOutput? output = null) => Output = output ?? new SilentAudioOutput();

    public IAudioOutput Output { get; set; }

    /// <summary>The global pause of all audio output.</summary>
    public bool Paused { get; private set; }

    /// <summary>Names of the clips started, oldest first (the last <see cref="ClipHistory.Capacity"/>).</summary>
    public IReadOnlyList<string> History => history;

    public void SetPaused(bool paused)
    {
        Paused = paused;
        Output.SetPaused(paused);
    }

    internal void Play(AudioSource source)
    {
        history.Add(source.Clip?.Name ?? source.SceneObject.Name);
        Output.Play(source);
    }

    internal void Stop(AudioSource source) => Output.Stop(source);

    internal bool IsPlaying(AudioSource source) => Output.IsPlaying(source);

    public void ClearHistory() => history.Clear();

    public override void AfterFrame(float deltaTime, float unscaledDeltaTime) => Output.Update();

    public override void SceneUnloading(Scene scene)
    {
        sources.Clear();
        scene.FindComponents(sources);
        foreach (var s in sources)
        {
            Output.Stop(s);
        }

        sources.Clear();
    }
}
