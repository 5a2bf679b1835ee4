/*
 * Plays the first box from start to shelf and checks what it leaves behind: win events, saved
 * progress, where the packs lie, and the shelved model. Each test builds its own PlayedGame,
 * advances it with PlayUntil to a numbered entry of a phase, then reads the controllers' static
 * instances, so those must belong to the game just built.
 */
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
        // Compares the whole sequence, so a missing, repeated or misplaced win fails. The extra
        // one is the golden level: two ordinary levels give Box_0Pack_0, Box_0Pack_1 and
        // Box_0Pack_2.
        Assert.Equal(Enumerable.Range(0, levels + 1).Select(i => $"Box_0Pack_{i}"), wins);
        Assert.Contains("Ads_Rewarded", game.AnalyticsEvents());
        Assert.Equal(1, game.Preferences.GetInt("currentLevel", -1));
        // The pack counter belongs to the current box, so it is back at 0 once currentLevel has
        // moved on to 1.
        Assert.Equal(0, game.Preferences.GetInt("currentPack", -1));
        Assert.Equal(1, game.Probe.Entries(GamePhase.GoldenOffer));
        Assert.Empty(game.UnexpectedErrors);
    }

    [Theory]
    [InlineData(1ul)]
    [InlineData(2ul)]
    [InlineData(3ul)]
    public void The_packs_waiting_on_the_table_stay_where_they_fell_and_none_is_left_hanging_where_a_sent_pack_held_it_up(ulong seed)
    {
        var game = new PlayedGame(reseed: seed);
        Assert.True(game.PlayUntil(GamePhase.PacksOut), game.Errors);
        game.Wait(1f);
        var flow = GameManager.instance!;
        // The golden pack goes last, so indexes below packList.Length match packList.
        var waiting = flow.packList.Append(flow.goldPack).Select(p => p!).ToList();
        var fell = waiting.Select(p => p.Transform.Position).ToList();
        // These seeds drop packs onto one another; the lowest lies on the table itself.
        float onTable = fell.Min(p => p.Y);
        // Guards the test itself: unless some pack rests more than 1 cm above the lowest, nothing
        // is stacked and the checks below would prove little.
        Assert.Contains(fell, p => p.Y > onTable + 0.01f);
        for (int sent = 0; sent < flow.packList.Length; sent++)
        {
            // When pack number sent begins to open it has left the table, so only the packs after
            // it are compared.
            Assert.True(game.PlayUntil(GamePhase.PackOpening, sent + 1, maxSeconds: 300f), game.Errors);
            for (int i = sent + 1; i < waiting.Count; i++)
            {
                var now = waiting[i].Transform.Position;
                // Measures along the table only, since a pack may rightly drop in height when its
                // support goes. The distance is from where it first fell, so small shifts add up
                // over the rounds.
                float swept = Vector2.Distance(new Vector2(fell[i].X, fell[i].Z), new Vector2(now.X, now.Z));
                // A pack that lay tilted on the sent one shifts a few centimetres as it comes down; one pushed by
                // the sent pack went off the table or next to the tray.
                Assert.True(swept < 0.06f, $"seed {seed}: pack {i} was swept {swept:0.000} along as pack {sent} went to the tray");
            }
        }
        // Every ordinary pack has gone to the tray: the golden one lies on the table, whatever it fell onto.
        float golden = flow.goldPack!.Transform.Position.Y;
        Assert.True(golden < onTable + 0.005f, $"seed {seed}: the golden pack hangs {golden - onTable:0.000} over the table");
    }

    [Fact]
    public void Declining_the_golden_pack_shelves_the_box_without_its_golden_level()
    {
        var game = new PlayedGame(gold: GoldChoice.Skip);
        Assert.True(game.PlayUntil(GamePhase.Shelf, 2, maxSeconds: 600f), $"never came back to the shelf; phase {game.Probe.Phase}\n{game.Errors}");
        var box = GameManager.instance!.box!.GetComponent<BoxManager>()!;
        Assert.False(box.openedGoldPack);
        // Ordinary levels are numbered from 0 to Length - 1, so the golden level's number is
        // Length.
        Assert.DoesNotContain(game.AnalyticsEvents(), e => e == $"Box_0Pack_{box.levelList.Length}");
        Assert.DoesNotContain("Ads_Reward", game.AnalyticsEvents());
        // The first box on the shelf is the one just played.
        var shelved = SelectLevelManager.instance!.Level!.Transform.GetChild(0).SceneObject;
        Assert.True(shelved.CompareTag("Finished"));
        // The golden slot is the last child of the shelved model and must stay off when the pack
        // was declined.
        var goldenSlot = shelved.Transform.GetChild(shelved.Transform.ChildCount - 1).SceneObject;
        Assert.False(goldenSlot.ActiveSelf);
        Assert.Empty(game.UnexpectedErrors);
    }
}
