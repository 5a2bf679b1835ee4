using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Harness;

namespace BoxedBuilds.Play.Tests;

public class BoxTests
{
    [Fact]
    public void The_first_box_is_played_to_the_shelf_with_every_win_reported_once_and_progress_saved()
    {
        var game = new PlayedGame();
        Assert.True(game.PlayUntil(GamePhase.Shelf, 2, maxSeconds: 600f), $"never came back to the shelf; phase {game.Probe.Phase}\n{game.Errors}");
        int levels = GameManager.instance!.box!.GetComponent<BoxManager>()!.levelList.Length;
        var wins = game.AnalyticsEvents().Where(e => e.StartsWith("Box_", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(0, levels + 1).Select(i => $"Box_0Pack_{i}"), wins);
        Assert.Contains("Ads_Rewarded", game.AnalyticsEvents());
        Assert.Equal(1, game.Preferences.GetInt("currentLevel", -1));
        Assert.Equal(0, game.Preferences.GetInt("currentPack", -1));
        Assert.Equal(1, game.Probe.Entries(GamePhase.GoldenOffer));
        Assert.Empty(game.UnexpectedErrors);
    }

    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    public void The_packs_waiting_on_the_table_stay_where_they_fell_while_each_pack_is_sent_to_the_tray(ulong seed)
    {
        var game = new PlayedGame(reseed: seed);
        Assert.True(game.PlayUntil(GamePhase.PacksOut), game.Errors);
        game.Wait(1f);
        var flow = GameManager.instance!;
        var waiting = flow.packList.Append(flow.goldPack).Select(p => p!).ToList();
        var fell = waiting.Select(p => p.Transform.Position).ToList();
        for (int sent = 0; sent < flow.packList.Length; sent++)
        {
            Assert.True(game.PlayUntil(GamePhase.PackOpening, sent + 1, maxSeconds: 300f), game.Errors);
            for (int i = sent + 1; i < waiting.Count; i++)
            {
                float moved = Vector3.Distance(fell[i], waiting[i].Transform.Position);
                Assert.True(moved < 0.005f, $"seed {seed}: pack {i} was swept {moved:0.000} along as pack {sent} went to the tray");
            }
        }
    }

    [Fact]
    public void Declining_the_golden_pack_shelves_the_box_without_its_golden_level()
    {
        var game = new PlayedGame(gold: GoldChoice.Skip);
        Assert.True(game.PlayUntil(GamePhase.Shelf, 2, maxSeconds: 600f), $"never came back to the shelf; phase {game.Probe.Phase}\n{game.Errors}");
        var box = GameManager.instance!.box!.GetComponent<BoxManager>()!;
        Assert.False(box.openedGoldPack);
        Assert.DoesNotContain(game.AnalyticsEvents(), e => e == $"Box_0Pack_{box.levelList.Length}");
        Assert.DoesNotContain("Ads_Reward", game.AnalyticsEvents());
        var shelved = SelectLevelManager.instance!.Level!.Transform.GetChild(0).SceneObject;
        Assert.True(shelved.CompareTag("Finished"));
        var goldenSlot = shelved.Transform.GetChild(shelved.Transform.ChildCount - 1).SceneObject;
        Assert.False(goldenSlot.ActiveSelf);
        Assert.Empty(game.UnexpectedErrors);
    }
}
