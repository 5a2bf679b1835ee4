/*
 * Checks that Json fills objects from text and writes them back, using the small Brick, Model and
 * Wrapper types below. Members are matched by exact name, missing ones keep their initial values,
 * and unusable text ends in a JsonException rather than a half-filled object.
 */
using System.Numerics;
using System.Text.Json;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public sealed class JsonTests
{
    /// <summary>
    /// The initial values differ from null and zero where a test relies on them, so a kept default
    /// can be told from a cleared member. Note is a property among fields, which covers both kinds
    /// of member.
    /// </summary>
    public sealed class Brick
    {
        public string size = "Brick1x1";
        public string colour = "Red";
        public int[] studs = [];
        public Vector3 position;
        public bool rotated;
        public float weight = 1.5f;
        public string? Note { get; set; }
    }

    public sealed class Model
    {
        public string name = "";
        public List<Brick> bricks = new();
        public Brick? first;
    }

    /// <summary>The shape of the game's array helper: a private record carrying an array under <c>items</c>.</summary>
    private sealed class Wrapper<T>
    {
        public T[] items = null!;
    }

    [Fact]
    public void Public_fields_and_properties_are_filled_by_name_and_the_rest_keep_their_defaults()
    {
        // Leaves out "size" and "weight" to show their defaults survive, and adds "unknown", which
        // matches no member and must be skipped along with its nested content.
        var brick = Json.FromJson<Brick>(
            """{ "colour": "Blue", "studs": [2, 4], "position": { "X": 1, "Y": -2.5, "Z": 3 }, "rotated": true, "Note": "top", "unknown": [1, {}] }""");

        Assert.Equal("Brick1x1", brick.size);
        Assert.Equal("Blue", brick.colour);
        Assert.Equal([2, 4], brick.studs);
        Assert.Equal(new Vector3(1f, -2.5f, 3f), brick.position);
        Assert.True(brick.rotated);
        Assert.Equal(1.5f, brick.weight);
        Assert.Equal("top", brick.Note);
    }

    [Fact]
    public void Names_match_exactly()
    {
        // Both names differ from the members only in case, so they count as unknown: no exception,
        // and the defaults stand.
        var brick = Json.FromJson<Brick>("""{ "Colour": "Blue", "note": "x" }""");
        Assert.Equal("Red", brick.colour);
        Assert.Null(brick.Note);
    }

    [Fact]
    public void Arrays_and_lists_of_records_and_nested_records_are_filled()
    {
        // Each brick starts from its own defaults: the first gives no colour and stays "Red", the
        // second gives no size and stays "Brick1x1".
        var model = Json.FromJson<Model>(
            """{ "name": "Car", "bricks": [ { "size": "Brick2x4" }, { "colour": "Yellow", "studs": [] } ], "first": { "size": "Plate1x2" } }""");

        Assert.Equal("Car", model.name);
        Assert.Equal(2, model.bricks.Count);
        Assert.Equal(("Brick2x4", "Red"), (model.bricks[0].size, model.bricks[0].colour));
        Assert.Equal(("Brick1x1", "Yellow"), (model.bricks[1].size, model.bricks[1].colour));
        Assert.Empty(model.bricks[1].studs);
        Assert.Equal("Plate1x2", model.first!.size);
    }

    [Theory]
    [InlineData("""{ "items": [3,1,2]}""", new[] { 3, 1, 2 })]
    [InlineData("""{ "items": []}""", new int[0])]
    public void A_private_wrapper_carries_an_array_under_items(string json, int[] expected) =>
        Assert.Equal(expected, Json.FromJson<Wrapper<int>>(json).items);

    [Fact]
    public void A_wrapper_of_records_and_of_texts_works_too()
    {
        var bricks = Json.FromJson<Wrapper<Brick>>("""{ "items": [ { "size": "Brick2x2" } ]}""").items;
        Assert.Equal("Brick2x2", Assert.Single(bricks).size);
        Assert.Equal(["a", "b"], Json.FromJson<Wrapper<string>>("""{ "items": ["a","b"]}""").items);
    }

    /// <summary>
    /// The cases include a trailing comma, an element of the wrong kind and a comment after the
    /// object. The text "null" is valid JSON that would normally yield a null reference, but here
    /// it must throw as well, so callers get an object or an exception. ThrowsAny is needed because
    /// System.Text.Json may throw a type derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("""{ "items": }""")]
    [InlineData("""{ "items": [1,2}""")]
    [InlineData("""{ "items": [1,]}""")]
    [InlineData("""{ "items": ["one"]}""")]
    [InlineData("""{ "items": [1] } // note""")]
    [InlineData("not json")]
    [InlineData("null")]
    public void Malformed_text_throws_the_readers_JsonException(string json) =>
        Assert.ThrowsAny<JsonException>(() => Json.FromJson<Wrapper<int>>(json));

    [Fact]
    public void ToJson_writes_public_fields_under_their_names_and_reads_back()
    {
        var wrapper = new Wrapper<int> { items = [1, 2] };
        // The exact text also fixes the default layout: no spaces or line breaks unless indented
        // is asked for.
        Assert.Equal("""{"items":[1,2]}""", Json.ToJson(wrapper));

        var brick = new Brick { size = "Brick2x4", studs = [8], position = new Vector3(0f, 1f, 2f), Note = "n" };
        // The colour was never set, so "Red" coming back agrees with the default, while the other
        // four values differ from theirs and must have travelled through the text.
        var back = Json.FromJson<Brick>(Json.ToJson(brick, indented: true));
        Assert.Equal(("Brick2x4", "Red", 8, new Vector3(0f, 1f, 2f), "n"), (back.size, back.colour, back.studs[0], back.position, back.Note));
    }
}
