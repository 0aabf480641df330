/*
 * Checks that holding back while rolling sends the hero towards the camera only with
 * RollWherePointing on. Both cases press the same keys, and the movement is then projected on the
 * steering direction for back.
 */
using System.Numerics;
using Engine.Input;

namespace BossIsland.Tests.Player;

public class RollDirectionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_and_roll_goes_back_only_when_the_roll_goes_where_you_point(bool pointing)
    {
        using var b = new HeroBattle(options: o => o.RollWherePointing = pointing);
        var facing = b.Hero.Transform.Forward;
        var back = b.Hero.SteeringDirection(0, -1);
        // If the hero already faced the camera, both settings would roll the same way and the test
        // could not tell them apart.
        Assert.True(Vector3.Dot(facing, back) < -0.5f, "the hero starts facing away from the camera");

        var from = b.Position;
        b.Loop.Input.SetKey(Key.S, true);
        b.Tap(Key.Space);
        Assert.False(b.Hero.Readiness.IsReady(BossIsland.Input.GameAction.Roll));
        b.Run(0.5f);
        b.Loop.Input.SetKey(Key.S, false);
        var moved = b.Position - from;
        moved.Y = 0;
        // Near 1 means straight back, below 0 away from the camera.
        float along = Vector3.Dot(Vector3.Normalize(moved), back);
        if (pointing)
        {
            Assert.True(along > 0.9f, $"the roll went {moved}, not back towards the camera");
        }
        else
        {
            Assert.True(along < 0, $"without the option the roll goes where the hero faces; it went {moved}");
        }
    }
}
