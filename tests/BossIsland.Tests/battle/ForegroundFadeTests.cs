using System.Numerics;
using BossIsland.Battle;
using BossIsland.Effects;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Battle;

/// <summary>Props close in front of the camera fade as those between the camera and the hero do; the ones beyond the hero stay solid.</summary>
public class ForegroundFadeTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    public void With_the_hero_in_the_middle_the_props_on_the_camera_side_fade_and_the_far_ones_stay(int stage, int viewPoint)
    {
        using var f = new GameFixture().StartBattle(stage);
        f.WithoutBoss();
        f.RunUntil(6.5f);
        var cam = CameraManager.instance!;
        if (viewPoint == 1)
        {
            cam.SwitchViewPoint();
        }

        var middle = f.Gm.island[stage - 1]!.Transform.Position;
        f.Gm.playerMovement!.Transform.Position = middle;
        f.Seconds(4);

        var props = new List<SceneryFade>();
        f.Loop.Scene.FindComponents(props);
        props.RemoveAll(p => !p.IsActiveAndEnabled);
        Assert.NotEmpty(props);

        // The camera looks along +Z from behind the hero: the near rim is at -Z, the far rim at +Z.
        int nearFaded = 0, near = 0;
        foreach (var p in props)
        {
            var at = p.Transform.Position - middle;
            if (at.Z < -16f)
            {
                near++;
                nearFaded += p.Alpha <= SceneryFade.FadedAlpha + 1e-3f ? 1 : 0;
            }
            else if (at.Z > 10f)
            {
                Assert.Equal(1f, p.Alpha);
            }
        }

        Assert.True(near > 0, "no prop on the near rim");
        Assert.Equal(near, nearFaded);
    }

    [Theory]
    // eye, forward, prop base, height, radius, depth limit → near
    [InlineData(0f, 18f, -18f, 0f, -16f, 6f, 1.5f, 18f, true)]
    [InlineData(0f, 18f, -18f, 0f, 16f, 6f, 1.5f, 18f, false)]
    [InlineData(0f, 18f, -18f, 20f, 0f, 6f, 1.5f, 18f, false)]
    [InlineData(0f, 18f, -18f, 0f, -40f, 6f, 1.5f, 18f, true)]
    public void A_prop_counts_as_close_to_the_camera_when_some_of_it_is_nearer_than_the_limit_along_the_view(
        float ex, float ey, float ez, float bx, float bz, float height, float radius, float limit, bool expected)
    {
        using var f = GameFixture.Bare();
        SceneryFade? prop = null;
        f.Loop.RegisterScene("Prop", s =>
        {
            var o = s.CreateObject("Prop");
            o.Transform.Position = new Vector3(bx, 0, bz);
            prop = o.AddComponent<SceneryFade>();
        });
        f.Loop.LoadSceneNow("Prop");
        prop!.height = height;
        prop.radius = radius;
        var eye = new Vector3(ex, ey, ez);
        var forward = Vector3.Normalize(-eye);
        Assert.Equal(expected, prop!.NearerThan(eye, forward, limit));
    }
}
