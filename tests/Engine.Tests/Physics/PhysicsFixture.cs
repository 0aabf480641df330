using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A loaded scene with a physics world, stepped one fixed physics step per frame.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsFixture(Action<Scene>? build = null, int seed = 1)
    {
        Loop = new FrameLoop(seed);
        Loop.RegisterScene("Physics", s => build?.Invoke(s));
        Loop.LoadSceneNow("Physics");
        World = Loop.AddSystem(new PhysicsWorld());
    }

    public FrameLoop Loop { get; }

    public PhysicsWorld World { get; }

    public Scene Scene => Loop.Scene;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Run(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Loop.Step(Step);
        }
    }

    public SceneObject Floor(Vector3 center, Vector3 size, string name = "Floor")
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public (SceneObject Object, PhysicsBody Body) Ball(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return (o, o.AddComponent<PhysicsBody>());
    }

    public void Dispose() => Loop.Dispose();
}

/// <summary>Writes down every trigger report its object hears.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Events { get; } = new();

    public int Enters { get; private set; }

    public int Exits { get; private set; }

    /// <summary>Run on every enter, after it is written down.</summary>
    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnVolumeEntered(Collider other)
    {
        Enters++;
        Events.Add("enter " + other.SceneObject.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnVolumeExited(Collider other)
    {
        Exits++;
        Events.Add("exit " + other.SceneObject.Name);
    }
}
