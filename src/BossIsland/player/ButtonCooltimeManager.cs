using BossIsland.Data;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Player;

/// <summary>
/// Shows the cooldown of the four action buttons as fill images (slots follow the record's skill list:
/// attack, roll, skill 1, skill 2). It follows the hero controller's <see cref="ActionReadiness"/>: a
/// cooldown the controller starts sets the slot's timers, which this counts down with game time and
/// draws: a fill of 0 just after an action starts, 1 when it is ready.
/// </summary>
public sealed class ButtonCooltimeManager : Component
{
    public float[] coolTime = new float[4];
    public float[] leftTime = new float[4];
    public UIImage?[] btnImg = new UIImage?[4];

    /// <summary>Seconds each intelligence level takes off the two skills' cooldowns.</summary>
    public const float INTELLIGENCE_SHORTENING = 0.5f;

    protected override void OnFirstRun()
    {
        var store = SaveManger.instance;
        var skills = store?.SkillList;
        if (store == null || skills == null)
        {
            Log.Write("ButtonCooltimeManager: no progress record; the cooldown fills keep their defaults.");
            return;
        }

        int n = skills.Count;
        coolTime = new float[n];
        leftTime = new float[n];
        float shortening = INTELLIGENCE_SHORTENING * store.IntelligenceLV;
        for (int i = 0; i < n; i++)
        {
            float full = skills[i]?.skillCooltime ?? 0f;
            coolTime[i] = i >= 2 && i <= 3 ? full - shortening : full;
        }
    }

    /// <summary>Shows the cooldowns that <paramref name="readiness"/> announces from now on.</summary>
    public void Follow(ActionReadiness readiness) => readiness.CooldownStarted += OnCooldownStarted;

    private void OnCooldownStarted(Input.GameAction action, float? full, float left)
    {
        int slot = ActionReadiness.SlotOf(action);
        if (full is { } cool && slot < coolTime.Length)
        {
            coolTime[slot] = cool;
        }

        if (slot < leftTime.Length)
        {
            leftTime[slot] = left;
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < coolTime.Length; i++)
        {
            if (i < leftTime.Length)
            {
                if (leftTime[i] > 0)
                {
                    leftTime[i] -= dt;
                }
                else
                {
                    leftTime[i] = 0;
                }
            }

            var img = i < btnImg.Length ? btnImg[i] : null;
            if (img != null)
            {
                img.FillAmount = Fill(i);
            }
        }
    }

    /// <summary>How full slot <paramref name="i"/>'s image is: 1 − left / cool (a slot with no cooldown reads as ready when nothing is left).</summary>
    public float Fill(int i)
    {
        float left = i < leftTime.Length ? leftTime[i] : 0f;
        float cool = i < coolTime.Length ? coolTime[i] : 0f;
        if (cool > 0)
        {
            return 1f - left / cool;
        }

        return left > 0 ? 0f : 1f;
    }
}
