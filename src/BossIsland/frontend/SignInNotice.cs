using BossIsland.Localization;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// A line on the settings panel that says, for a few seconds, why the rankings button showed nothing:
/// the player is not signed in to the game services (the emulator's or the server's answer). It also
/// carries the sign-in's progress when the rankings button signs in itself (the logo scene was skipped).
/// </summary>
public sealed class SignInNotice : Component
{
    public const string NOT_SIGNED_IN = "Not signed in: sign in to see the leaderboards";

    /// <summary>How long the line stays up after each press.</summary>
    public const float ShowSeconds = 3f;

    public UIText? label;

    /// <summary>What is shown and hidden: the label's box (the label itself when it has none).</summary>
    public SceneObject? box;

    private StepRoutine? hide;

    private SceneObject? Shown => box ?? label?.SceneObject;

    /// <summary>True while the line is up.</summary>
    public bool Showing => Shown is { IsAlive: true, ActiveSelf: true };

    protected override void OnFirstRun() => Shown?.SetActive(false);

    /// <summary>Shows the line (again) for <see cref="ShowSeconds"/>.</summary>
    public void Show() => Show(NOT_SIGNED_IN);

    /// <summary>
    /// Shows <paramref name="english"/> (in the player's language) for <see cref="ShowSeconds"/>, or until
    /// the next text when <paramref name="untilReplaced"/> (the sign-in's progress line).
    /// </summary>
    public void Show(string english, bool untilReplaced = false)
    {
        if (label == null || !label.IsAlive)
        {
            return;
        }

        label.Text = LocalizationManager.Localize(english);
        Shown?.SetActive(true);
        StopRoutine(hide);
        hide = untilReplaced ? null : StartRoutine(HideLater());
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.ForSeconds(ShowSeconds);
        Shown?.SetActive(false);
    }
}
