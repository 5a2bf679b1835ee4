/*
 * Covers the base the game's controllers stand on: the single DataManager instance, the reset of
 * static registrations by GameSession.Begin, the JSON array helper and the random helper.
 * Registrations live in static fields, so the instance tests check what remains after a duplicate,
 * a destroyed object or a new session. FromJson takes a bare array and FromJsonWrapped an object
 * with "items"; WrapArray turns the first form into the second.
 */
using System.Text.Json;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class FoundationTests : GameFixture
{
    [Fact]
    public void Duplicate_data_manager_loses_only_its_component()
    {
        SceneObject first = null!, second = null!;
        Scene.Load(() =>
        {
            first = Scene.CreateObject("first");
            first.AddComponent<DataManager>();
            second = Scene.CreateObject("second");
            second.AddComponent<DataManager>();
            // A witness that only the duplicate DataManager goes, while its object and the other
            // components on it stay.
            second.AddComponent<MeshFilter>();
        });
        Frame();

        var kept = Assert.Single(Scene.FindComponents<DataManager>());
        Assert.Same(first, kept.SceneObject);
        Assert.Same(kept, DataManager.Instance);
        Assert.False(second.IsDestroyed);
        Assert.NotNull(second.GetComponent<MeshFilter>());
        Assert.True(first.SurvivesSceneLoads);
        Assert.False(second.SurvivesSceneLoads);
    }

    [Fact]
    public void Instance_searches_again_until_found_and_after_its_object_is_destroyed()
    {
        // A failed lookup must not be remembered, or the manager created next would not be found.
        Assert.Null(DataManager.Instance);

        var a = Scene.CreateObject("a").AddComponent<DataManager>();
        Assert.Same(a, DataManager.Instance);

        Scene.Destroy(a.SceneObject);
        Frame();
        Assert.Null(DataManager.Instance);

        var b = Scene.CreateObject("b").AddComponent<DataManager>();
        Assert.Same(b, DataManager.Instance);
        // The destroyed manager no longer counts as the holder, so the new one is not removed as a
        // duplicate.
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void A_new_session_forgets_the_last_sessions_registrations()
    {
        Play(currentLevel: 1);
        var old = Scene.CreateObject("old").AddComponent<DataManager>();
        Assert.Same(old, DataManager.Instance);

        // The old scene and its DataManager are not destroyed here, so only Begin can clear the
        // references to them.
        var next = new Scene();
        GameSession.Begin(next, PreferenceStore.InMemory(next.Log));
        Assert.Same(next, GameSession.Scene);
        Assert.Null(GameManager.instance);
        Assert.Null(SelectLevelManager.instance);
        Assert.Null(SoundManager.instance);
        var fresh = next.CreateObject("fresh").AddComponent<DataManager>();

        Assert.Same(fresh, DataManager.Instance);
        Assert.False(fresh.IsDestroyed);
    }

    /// <summary>
    /// Nothing is validated at this stage; text that is not JSON fails later, when it is parsed.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "{ \"items\": [1,2]}")]
    [InlineData("", "{ \"items\": }")]
    [InlineData("not json", "{ \"items\": not json}")]
    public void WrapArray_inserts_the_text_unchanged(string array, string expected) =>
        Assert.Equal(expected, DataManager.JsonHelper.WrapArray(array));

    [Fact]
    public void FromJson_reads_bare_arrays_in_order()
    {
        Assert.Empty(DataManager.JsonHelper.FromJson<int>("[]"));
        Assert.Equal([3, 1, 2], DataManager.JsonHelper.FromJson<int>("[3,1,2]"));
        Assert.Equal(["b", "a"], DataManager.JsonHelper.FromJson<string>("[\"b\",\"a\"]"));
    }

    [Serializable]
    public sealed class Entry
    {
        /// <summary>
        /// Public fields, which System.Text.Json skips unless told to include them, so this record
        /// shows that the helper does.
        /// </summary>
        public string name = "";
        public int count;
    }

    [Fact]
    public void FromJson_fills_records_by_public_field_name()
    {
        // The second record lacks "name" and has an unknown "other": the field keeps its initial
        // empty string and the extra property is ignored.
        var entries = DataManager.JsonHelper.FromJson<Entry>("[{\"name\":\"x\",\"count\":2},{\"count\":5,\"other\":1}]");
        Assert.Equal(2, entries.Length);
        Assert.Equal(("x", 2), (entries[0].name, entries[0].count));
        Assert.Equal(("", 5), (entries[1].name, entries[1].count));
    }

    [Fact]
    public void FromJsonWrapped_reads_only_items_and_passes_on_reader_errors()
    {
        Assert.Equal([7], DataManager.JsonHelper.FromJsonWrapped<int>("{\"other\": [1], \"items\": [7]}"));
        // A missing "items" gives an empty array, not null.
        Assert.Empty(DataManager.JsonHelper.FromJsonWrapped<int>("{}"));
        // Wrapped, the empty text becomes an object whose "items" has no value, which the reader
        // rejects.
        Assert.ThrowsAny<JsonException>(() => DataManager.JsonHelper.FromJson<int>(""));
        Assert.ThrowsAny<JsonException>(() => DataManager.JsonHelper.FromJson<int>("[1,"));
    }

    [Fact]
    public void RandomWithoutDup_draws_from_the_closed_range_and_may_repeat()
    {
        Assert.Equal(2f, ToviUltilities.RandomWithoutDup(2f, 2f));

        // Only five floats lie in this range, so a few draws must repeat one.
        float end = MathF.BitIncrement(MathF.BitIncrement(MathF.BitIncrement(MathF.BitIncrement(1f))));
        var seen = new HashSet<float>();
        bool repeated = false;
        for (int i = 0; i < 20; i++)
        {
            float x = ToviUltilities.RandomWithoutDup(1f, end);
            Assert.InRange(x, 1f, end);
            // Add returns false for a value already seen. With five possible values, the sixth
            // draw at the latest must repeat one.
            repeated |= !seen.Add(x);
        }
        Assert.True(repeated);
    }

    [Fact]
    public void RandomWithoutDup_uses_the_scenes_shared_random_numbers()
    {
        // Copied before the draw, because drawing advances the scene's generator. Equal results
        // show that the helper takes its number from Scene.Random and not from a source of its
        // own.
        var copy = new GameRandom(Scene.Random.Seed, Scene.Random.Stream);
        Assert.Equal(copy.Range(-5f, 5f), ToviUltilities.RandomWithoutDup(-5f, 5f));
    }
}
