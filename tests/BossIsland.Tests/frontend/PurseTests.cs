/*
 * Checks the coin and gem counters in two ways. The first test spends and earns currency on the
 * title screen and compares all its purses with the record after each step. The second fills the
 * record with the largest int and measures the digits with the shipped font, on the title screen
 * and in a battle. Purses finds the title's counters by object name, so a new purse is included
 * without being listed here.
 */
using System.Numerics;
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Tests.Localization;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

/// <summary>The coin and gem counters: every one shows the record, and the largest count fits its box.</summary>
public class PurseTests
{
    /// <summary>
    /// Read and parsed once, on first use, then shared by the measurements.
    /// </summary>
    private static readonly Lazy<FontMetrics> Gothic = new(() =>
        new FontMetrics(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, GameFonts.Folder, "IslandGothic-Bold.ttf"))));

    [Fact]
    public void After_a_purchase_and_a_collected_reward_every_purse_shows_the_record()
    {
        using var f = TitleSceneTests.Title(r =>
        {
            r.Gem = 200;
            r.Coin = 500;
            r.TotalHits = 10_000;
        }, firstVisit: false);
        var ui = TitleSceneTests.Ui(f);
        var quests = f.Loop.Scene.FindComponent<QuestManager>()!;
        // Collected once, before anything is bought; the same labels are read again after each
        // step, so they must be updated in place.
        var purses = Purses(f);
        Assert.Equal(6, purses.Length); // the main screen's, three panels', the store's and the quests' own

        void AllShowTheRecord(string after)
        {
            foreach (var (coin, gem) in purses)
            {
                Assert.True(coin.Text == Invariant(f.Store.Coin) && gem.Text == Invariant(f.Store.Gem),
                    $"after {after} a purse under {coin.SceneObject.Parent?.Parent?.Name} shows {coin.Text}/{gem.Text}, the record {f.Store.Coin}/{f.Store.Gem}");
            }
        }

        ui.weaponBuyBtn[1]!.Click();
        // The weapon costs 150 of the 200 gems, and the stat level below costs 100 of the 500
        // coins.
        Assert.Equal(50, f.Store.Gem);
        AllShowTheRecord("buying a weapon");

        ui.statsStrengthBtn!.Click();
        Assert.Equal(400, f.Store.Coin);
        AllShowTheRecord("a stat level");

        quests.UpdateValues();
        // Quest 0 counts hits, and 10,000 is far past its first target of 50, so the reward is due
        // and the gems rise above 50.
        quests.CollectReward(0);
        Assert.True(f.Store.Gem > 50);
        AllShowTheRecord("a collected reward");
    }

    [Fact]
    public void The_largest_counts_fit_their_boxes_clear_of_the_next_icon()
    {
        var screen = new Vector2(1280, 720);
        // Problems are gathered rather than asserted one by one, so a single run reports each
        // crowded label.
        var crowded = new List<string>();
        void Check(GameFixture f, UIText? text)
        {
            Assert.NotNull(text);
            var rect = text!.GetComponent<RectTransform>()!.GetScreenRect(screen);
            float k = text.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor(screen) ?? 1f;
            float width = Gothic.Value.Width(text.Text, text.FontSize * k);
            // Where the digits start. Text that is not left-aligned is treated as centred: a box
            // centre of 100 and a width of 40 give 80.
            float left = text.Align == TextAlign.Left ? rect.X : rect.Center.X - width / 2;
            string where = $"{text.SceneObject.Parent?.Name}/{text.SceneObject.Name} \"{text.Text}\"";
            // Two pixels of overrun are tolerated here, while the icon test below demands two
            // pixels of clearance.
            if (width > rect.Width + 2)
            {
                crowded.Add($"{where}: {width:0} px in a {rect.Width:0} px box");
            }

            // The icon drawn after it in the same row (a purse's gem, say) must start right of the digits.
            foreach (var sibling in text.SceneObject.Parent!.Children)
            {
                var icon = sibling.GetComponent<RectTransform>();
                if (sibling == text.SceneObject || icon == null || !sibling.Name.EndsWith("Icon", StringComparison.Ordinal))
                {
                    continue;
                }

                var r = icon.GetScreenRect(screen);
                // Two boxes share a row when their vertical spans overlap: 10..30 and 25..45 do,
                // 10..30 and 30..50 do not.
                bool sameRow = r.Y < rect.Y + rect.Height && rect.Y < r.Y + r.Height;
                // An icon at or left of the box's start belongs before the number and is ignored.
                // With digits from 80 to 120, an icon starting at 121 is too close and one at 122
                // passes.
                if (sameRow && r.X > rect.X && r.X < left + width + 2)
                {
                    crowded.Add($"{where} runs into {sibling.Name} ({left + width:0} px past {r.X:0})");
                }
            }
        }

        using (var f = TitleSceneTests.Title(r => (r.Coin, r.Gem) = (int.MaxValue, int.MaxValue), firstVisit: false))
        {
            foreach (var label in Purses(f).SelectMany(p => new[] { p.Coin, p.Gem }))
            {
                // Ten digits without separators, the widest positive count an int can hold.
                Assert.Equal("2147483647", label!.Text);
                Check(f, label);
            }
        }

        // The battle has its own labels, reached through the game manager instead of a purse
        // object.
        using (var f = new GameFixture().WithRecord(r => (r.Coin, r.Gem) = (int.MaxValue, int.MaxValue)).StartBattle(1))
        {
            f.Frames(2);
            Check(f, f.Gm.coinText);
            Check(f, f.Gm.gemText);
        }

        Assert.True(crowded.Count == 0, string.Join("; ", crowded));
    }

    // Every purse drawn in the scene, whoever refreshes it: a coin and a gem count under one "Purse".
    private static (UIText Coin, UIText Gem)[] Purses(GameFixture f) => f.Loop.Scene.Objects
        .Where(o => o.IsAlive && o.Name == "Purse")
        .Select(o => (o.FindChild("CoinText")!.GetComponent<UIText>()!, o.FindChild("GemText")!.GetComponent<UIText>()!))
        .ToArray();

    private static string Invariant(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
