/*
 * Runs when a collider enters the hero's volume: the tag picks the coin or gem branch, which adds
 * to the saved record and this battle's counter, then both end in the shared step that replays the
 * effect, refreshes the text and deactivates the drop.
 */
using BossIsland.Audio;
using BossIsland.Battle;
using BossIsland.Data;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Player;

/// <summary>Credits the coins and gems that reach the hero and counts what this battle brought in.</summary>
public sealed class PlayerPickUp : Component
{
    public SceneObject? pickupEffect;
    public int coinToAdd;
    public int currentStage;
    public int coinPickedUpThisGame;
    public int gemPickedUpThisGame;

    /// <summary>
    /// Read once from the record, with stage 1 when there is none; it later sets each coin's worth.
    /// </summary>
    protected override void OnFirstRun() => currentStage = SaveManger.instance?.CurrentStage ?? 1;

    protected override void OnVolumeEntered(Collider other)
    {
        var store = SaveManger.instance;
        var drop = other.SceneObject;
        if (drop.CompareTag("Coin"))
        {
            AudioManager.instance?.CoinMusicOn();
            // Overwritten per coin, not accumulated; without a record a coin is worth 0 yet is
            // still collected.
            coinToAdd = store?.ReturnCoinTodrop(StageRules.Effective(currentStage)) ?? 0;
            if (store != null)
            {
                store.Coin = PlayerDataLimits.AddSaturating(store.Coin, coinToAdd);
            }

            coinPickedUpThisGame += coinToAdd;
            Collected(drop);
        }

        if (drop.CompareTag("Gem"))
        {
            AudioManager.instance?.CoinMusicOn();
            if (store != null)
            {
                store.Gem = PlayerDataLimits.AddSaturating(store.Gem, 1);
            }

            // Counts even when no record exists to credit.
            gemPickedUpThisGame += 1;
            Collected(drop);
        }
    }

    private void Collected(SceneObject drop)
    {
        if (pickupEffect != null)
        {
            // Switching off first gives an effect still active from the previous pickup a fresh
            // activation.
            pickupEffect.SetActive(false);
            pickupEffect.SetActive(true);
        }

        GameSceneGM.instance?.UpdateText();
        drop.SetActive(false);
    }
}
