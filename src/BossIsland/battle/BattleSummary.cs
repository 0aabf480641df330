/*
 * Turns the state of a frame loop into one line of JSON behind a fixed prefix. Json takes the
 * battle's values from the live GameSceneGM and the record's from the live SaveManger, and
 * WriteProgress adds the campaign counters before the object is closed. Either component may be
 * absent, so each value has a fallback: another source, zero, false or a JSON null.
 */
using System.Text;
using System.Text.Json;
using BossIsland.Data;
using BossIsland.Player;
using Engine.Core;

namespace BossIsland.Battle;

/// <summary>The one-line result the executable prints at exit: where the game stood when it stopped.</summary>
public static class BattleSummary
{
    /// <summary>Reports the health left of the boss of the running battle, when it has one.</summary>
    public static Func<Scene, int?>? BossHealthProbe { get; set; }

    public const string Prefix = "summary: ";

    public static string Json(FrameLoop loop)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so it must be disposed before ms is read below; otherwise
        // the JSON could be cut short.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("scene", loop.ActiveSceneName);
            var gm = SceneServices.Live(GameSceneGM.instance);
            var store = SceneServices.Live(SaveManger.instance);
            // The running battle's stage comes first, then the one in the saved record, then null.
            if (gm != null)
            {
                w.WriteNumber("stage", gm.currentStage);
            }
            else if (store != null)
            {
                w.WriteNumber("stage", store.CurrentStage);
            }
            else
            {
                w.WriteNull("stage");
            }

            // These flags are static and outlive their battle, so they count only while a live gm
            // vouches for them.
            w.WriteBoolean("victory", gm != null && GameSceneGM.victory);
            w.WriteBoolean("gameover", gm != null && GameSceneGM.gameover);
            w.WriteNumber("timer", gm?.timer ?? 0);
            // No scene, no probe and a probe that finds no boss all end up as null, which keeps
            // them apart from a boss at 0 health.
            int? boss = loop.HasScene ? BossHealthProbe?.Invoke(loop.Scene) : null;
            if (boss.HasValue)
            {
                w.WriteNumber("bossHealth", boss.Value);
            }
            else
            {
                w.WriteNull("bossHealth");
            }

            var health = loop.HasScene ? loop.Scene.FindComponent<PlayerHealth>() : null;
            if (health != null)
            {
                // hits on a fallen hero still count down below zero; a player sees no hearts, not a negative number
                w.WriteNumber("hearts", Math.Max(0, health.health));
            }
            else
            {
                w.WriteNull("hearts");
            }

            // Zero here can also mean that no save manager is alive.
            w.WriteNumber("coin", store?.Coin ?? 0);
            w.WriteNumber("gem", store?.Gem ?? 0);
            w.WriteNumber("totalHits", store?.TotalHits ?? 0);
            w.WriteNumber("frames", loop.Clock.FrameCount);
            var options = GameOptions.Of(loop);
            // A running battle reports its own speed and hearts; the options stand in only when
            // there is none.
            w.WriteNumber("gameSpeed", gm?.gameSpeed ?? options.GameSpeed);
            w.WriteNumber("startHearts", gm?.startHearts ?? options.StartHearts);
            WriteProgress(w, loop, gm, store);
            w.WriteEndObject();
        }

        return Prefix + Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>How far the record has come (the campaign's progress) and how many attacks the boss began.</summary>
    private static void WriteProgress(Utf8JsonWriter w, FrameLoop loop, GameSceneGM? gm, SaveManger? store)
    {
        w.WriteNumber("totalDeath", store?.TotalDeath ?? 0);
        w.WriteNumber("highestStage", store?.HighestStage ?? 0);
        w.WriteNumber("totalVictory", store?.TotalVictories ?? 0);
        w.WriteNumber("strengthLV", store?.StrengthLV ?? 0);
        w.WriteNumber("weapon", store?.CurrentWeaponIndex ?? 0);
        var boss = gm?.EnemySpawned;
        // The boss is asked only while it lives and its battle belongs to the loop's current
        // scene. Otherwise null is written, whereas 0 means a boss that has not attacked yet.
        var counter = boss != null && boss.IsAlive && loop.HasScene && gm!.Scene == loop.Scene ? boss.GetComponent<Bosses.IBossAttackCounter>() : null;
        if (counter != null)
        {
            w.WriteNumber("bossAttacks", counter.AttacksBegun);
        }
        else
        {
            w.WriteNull("bossAttacks");
        }
    }
}
