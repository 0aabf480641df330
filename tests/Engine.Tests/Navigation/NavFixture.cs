using System.Numerics;
using Engine.Core;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// A loaded scene with a navigation system, stepped at a fixed 1/60 s. The optional area is built as a
/// <see cref="NavAreaSource"/> on an object "Island" at the origin.
/// </summary>
internal sealed class NavFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public NavFixture(Action<NavAreaBuilder>? area = null, Action<Scene>? build = null, int seed = 1)
    {
        Loop = new FrameLoop(seed);
        Loop.RegisterScene("Nav", s =>
        {
            if (area != null)
            {
                area(s.CreateObject("Island").AddComponent<NavAreaSource>().Shapes);
            }

            build?.Invoke(s);
        });
        Loop.LoadSceneNow("Nav");
        Nav = Loop.AddSystem(new NavigationSystem());
    }

    public FrameLoop Loop { get; }

    public NavigationSystem Nav { get; }

    public Scene Scene => Loop.Scene;

    public float Time => Loop.Clock.Time;

    /// <summary>A round island of radius 24 with its top at y = 0, plus whatever <paramref name="more"/> adds.</summary>
    public static Action<NavAreaBuilder> Island(Action<NavAreaBuilder>? more = null) => b =>
    {
        b.AddWalkableDisc(Vector3.Zero, 24f);
        more?.Invoke(b);
    };

    public NavAgent Agent(Vector3 position, float speed = 4f, float acceleration = 8f, float radius = 0.5f, string name = "Agent")
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.Acceleration = acceleration;
        a.Radius = radius;
        return a;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.Step(Dt);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Steps until <paramref name="done"/> holds (checked after each frame); the game time then, or -1 after <paramref name="maxSeconds"/>.</summary>
    public float RunUntil(Func<bool> done, float maxSeconds = 30f, Action? eachFrame = null)
    {
        int max = (int)(maxSeconds / Dt);
        for (int i = 0; i < max; i++)
        {
            Loop.Step(Dt);
            eachFrame?.Invoke();
            if (done())
            {
                return Time;
            }
        }

        return -1;
    }

    public void Dispose() => Loop.Dispose();

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public static float FlatLength(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
}
