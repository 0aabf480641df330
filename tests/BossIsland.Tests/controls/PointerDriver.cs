using System.Numerics;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Tests.Controls;

/// <summary>Moves the loop's pointer like a finger: press, glide in even steps, hold, release; one frame per step.</summary>
internal sealed class PointerDriver
{
    private readonly FrameLoop loop;

    public PointerDriver(FrameLoop loop) => this.loop = loop;

    public Vector2 Screen => loop.Input.ScreenSize;

    public void Press(Vector2 at)
    {
        loop.Input.PointerPosition = at;
        loop.Input.PointerHeld = true;
        loop.Step(GameFixture.Dt);
    }

    /// <summary>Glides to <paramref name="to"/> over <paramref name="frames"/> frames, still held.</summary>
    public void GlideTo(Vector2 to, int frames = 4)
    {
        var from = loop.Input.PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            loop.Input.PointerPosition = Vector2.Lerp(from, to, (float)i / frames);
            loop.Step(GameFixture.Dt);
        }
    }

    public void Hold(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            loop.Step(GameFixture.Dt);
        }
    }

    public void Release()
    {
        loop.Input.PointerHeld = false;
        loop.Step(GameFixture.Dt);
    }

    /// <summary>A press and release on the centre of <paramref name="target"/>'s rectangle.</summary>
    public void Click(Component target)
    {
        Press(CentreOf(target));
        Release();
    }

    public Vector2 CentreOf(Component target) => target.GetComponent<RectTransform>()!.GetScreenRect(Screen).Center;
}
