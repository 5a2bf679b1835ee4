/*
 * Pins how SavedProgress turns stored preference values into a position in the game. The tests
 * write raw values through Prefs, call SavedProgress directly, then read Prefs again to see what
 * was or wasn't written. Most of those reads pass a default that differs from the expected value,
 * so a missing key can't look like a correct one. State carries over between calls within a test,
 * which is what the first-run and replay cases rely on.
 */
namespace BoxedBuilds.Game.Tests;

public sealed class SavedProgressTests : GameFixture
{
    [Fact]
    public void First_run_sets_up_progress_once()
    {
        Prefs.SetInt(PreferenceKeys.CurrentLevel, 3);
        Assert.True(SavedProgress.ApplyFirstRunRule());
        Assert.Equal(0, Prefs.GetInt(PreferenceKeys.FirstTimeOpening, -1));
        Assert.Equal(0, Prefs.GetInt(PreferenceKeys.CurrentLevel, -1));

        // The call above left the flag at 0, so the second call must return false and keep this 2
        // instead of resetting it.
        Prefs.SetInt(PreferenceKeys.CurrentLevel, 2);
        Assert.False(SavedProgress.ApplyFirstRunRule());
        Assert.Equal(2, Prefs.GetInt(PreferenceKeys.CurrentLevel, -1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_stored_first_run_value_but_1_writes_nothing(int stored)
    {
        Prefs.SetInt(PreferenceKeys.FirstTimeOpening, stored);
        Prefs.SetInt(PreferenceKeys.CurrentLevel, 4);
        Assert.False(SavedProgress.ApplyFirstRunRule());
        Assert.Equal(stored, Prefs.GetInt(PreferenceKeys.FirstTimeOpening, 99));
        Assert.Equal(4, Prefs.GetInt(PreferenceKeys.CurrentLevel, 99));
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(5, 5, false)]
    [InlineData(-3, 0, true)]
    [InlineData(6, 5, true)]
    [InlineData(int.MaxValue, 5, true)]
    public void Current_level_outside_the_playable_shelf_is_clamped_with_a_warning(int stored, int read, bool warned)
    {
        Prefs.SetInt(PreferenceKeys.CurrentLevel, stored);
        Assert.Equal(read, SavedProgress.ReadCurrentLevel(5));
        Assert.Equal(warned, Warnings.Any(static w => w.Contains("\"currentLevel\"")));
        // Clamping affects only the returned value: a stored 6 reads as 5, with a warning, but
        // stays 6 in the preferences. The limit itself is playable, so 5 reads as 5 without one.
        Assert.Equal(stored, Prefs.GetInt(PreferenceKeys.CurrentLevel, 99));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void Current_pack_outside_the_box_is_clamped(int stored, int read)
    {
        Prefs.SetInt(PreferenceKeys.CurrentPack, stored);
        Assert.Equal(read, SavedProgress.ReadCurrentPack(3));
        Assert.Equal(stored != read, Warnings.Any(static w => w.Contains("\"currentPack\"")));
    }

    [Fact]
    public void Wins_of_a_box_are_reported_once_across_a_replay_and_the_golden_level_each_time()
    {
        const int levels = 3;
        var reported = new List<int>();
        void Place(int p)
        {
            // The question must come before the record, because recording place p makes its win
            // count as reported. Place 3 equals levels, the golden level, and is not recorded, so
            // both of its placements are reported.
            if (SavedProgress.IsWinUnreported(p, levels)) reported.Add(p);
            if (p < levels) SavedProgress.RecordOrdinaryLevelPlaced(p, levels);
        }

        Place(0);
        Place(1);
        // The game ends here; the next run replays the box from level 0.
        Place(0);
        Place(1);
        Place(2);
        Place(3);
        Place(3);
        Assert.Equal([0, 1, 2, 3, 3], reported);
        Assert.Equal(3, Prefs.GetInt(PreferenceKeys.CurrentPack));

        SavedProgress.ResetCurrentPack();
        Assert.Equal(0, Prefs.GetInt(PreferenceKeys.CurrentPack, 99));
    }
}
