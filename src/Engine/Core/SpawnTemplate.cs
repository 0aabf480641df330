namespace Engine.Core;

/// <summary>A stored scene object from which copies are created: a named builder run into the scene on demand.</summary>
public sealed class SpawnTemplate
{
    private readonly Func<Scene, SceneObject> build;

    public SpawnTemplate(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Scene scene) => build(scene);

    public override string ToString() => Name;
}
