/*
 * Checks how SceneServices chooses between a wired component and a live instance, and that
 * building a new fixture puts the battle's static flags back to their launch values. The first
 * test destroys either candidate in a bare scene and looks at which one is returned. The second
 * changes the statics through a running battle, disposes it, and reads them again from a fresh
 * fixture.
 */
using BossIsland.Battle;
using BossIsland.Frontend;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Core;

namespace BossIsland.Tests.Battle;

public class SceneServicesTests
{
    private sealed class Unique : Component
    {
    }

    [Theory]
    [InlineData(true, true, "wired")]
    [InlineData(false, true, "instance")]
    [InlineData(true, false, "wired")]
    [InlineData(false, false, null)]
    public void The_wired_reference_wins_while_it_lives_then_the_live_instance(bool wiredLives, bool instanceLives, string? expected)
    {
        using var f = GameFixture.Bare();
        f.Loop.RegisterScene("S", _ => { });
        f.Loop.LoadSceneNow("S");
        var wired = f.Scene.CreateObject("wired").AddComponent<Unique>();
        var instance = f.Scene.CreateObject("instance").AddComponent<Unique>();
        if (!wiredLives)
        {
            f.Scene.Destroy(wired.SceneObject);
        }

        if (!instanceLives)
        {
            f.Scene.Destroy(instance.SceneObject);
        }

        // A frame passes between the destruction and the lookup, so the result does not depend on
        // whether Destroy acts at once or at the frame's end.
        f.Frame();
        Assert.Equal(expected, SceneServices.Resolve(wired, instance)?.SceneObject.Name);
        Assert.Null(SceneServices.Resolve<Unique>(null, null));
        Assert.Equal(instanceLives ? instance : null, SceneServices.Live(instance));
    }

    [Fact]
    public void A_new_loop_starts_from_the_launch_values_of_every_static()
    {
        using (var battle = new GameFixture().StartBattle(1))
        {
            battle.RunUntil(7f);
            GameSceneGM.victory = true;
            LogoSceneGM.firstLogin = false;
            // Proves that the battle really raised these flags; without it the checks below could
            // pass on values that had never changed.
            Assert.True(PlayerMovement.alive && GameSceneGM.enemyActivated);
        }

        using var next = new GameFixture();
        Assert.False(GameSceneGM.victory || GameSceneGM.gameover || GameSceneGM.enemyActivated);
        Assert.False(PlayerMovement.alive || PlayerMovement.controllerActive || PlayerHealth.hitable);
        Assert.True(LogoSceneGM.firstLogin);
        Assert.Null(GameSceneGM.instance);
        Assert.Null(BossIsland.Data.SaveManger.instance);
    }
}
