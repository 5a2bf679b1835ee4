/*
 * Checks that the build settings are read from JSON and refused when a value is missing or has the
 * wrong form. The tests start from the fixture's valid sample and spoil one value at a time, so
 * that a refusal can only come from that value. The exception's Setting must then name it, down to
 * the place in the device list.
 */
using System.Text.Json.Nodes;

namespace BoxedBuilds.Game.Tests;

public sealed class BuildSettingsTests
{
    /// <summary>
    /// Returns the sample as JSON with one setting replaced. "TestDeviceIds[3]" is cut between its
    /// brackets to give index 3; other names are set on the root. A null value leaves the key in
    /// place with a JSON null.
    /// </summary>
    private static string With(string setting, JsonNode? value)
    {
        var root = JsonNode.Parse(GameFixture.SampleSettings)!.AsObject();
        if (setting.Contains('[', StringComparison.Ordinal))
        {
            int index = int.Parse(setting[(setting.IndexOf('[', StringComparison.Ordinal) + 1)..^1]);
            root["TestDeviceIds"]![index] = value;
        }
        else root[setting] = value;
        return root.ToJsonString();
    }

    [Fact]
    public void Sample_settings_and_the_file_shipped_with_the_game_are_accepted()
    {
        var sample = BuildSettings.Parse(GameFixture.SampleSettings);
        Assert.Equal("abc123def456", sample.AttributionAppToken);
        Assert.Equal(6, sample.TestDeviceIds.Count);
        // The real file is read from beside the test binaries, so a bad edit to it fails here and
        // not at the game's start.
        var shipped = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName));
        Assert.StartsWith("ca-app-pub-", shipped.RewardedAdUnitId, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("RewardedAdUnitId", "ca-app-pub-1234567890123456/111111111")]      // unit one digit short
    [InlineData("RewardedAdUnitId", "ca-app-pub-1234567890123456-1111111111")]     // no slash
    [InlineData("RewardedAdUnitId", "ca-app-pvb-1234567890123456/1111111111")]     // wrong prefix
    [InlineData("InterstitialAdUnitId", "ca-app-pub-123456789012345X/2222222222")] // publisher not digits
    [InlineData("InterstitialAdUnitId", "ca-app-pub-9999999999999999/2222222222")] // another publisher
    [InlineData("BannerAdUnitId", "")]
    [InlineData("TestDeviceIds[0]", "EMULATOR")]
    [InlineData("TestDeviceIds[1]", "0123456789abcdef0123456789abcdef")]           // lower case
    [InlineData("TestDeviceIds[2]", "12345678901234")]                             // 14 digits
    [InlineData("TestDeviceIds[3]", "54321098765432A")]
    [InlineData("TestDeviceIds[4]", "FEDCBA987654321")]
    [InlineData("TestDeviceIds[5]", "ABCDEF0123456789ABCDEF012345678G")]
    [InlineData("AttributionAppToken", "abc123def45")]
    [InlineData("AttributionAppToken", "ABC123DEF456")]
    [InlineData("AttributionAppToken", "abc123-ef456")]
    public void A_value_of_the_wrong_form_is_refused_with_a_message_naming_the_setting(string setting, string value)
    {
        // The second publisher case has the right form by itself and is refused because it differs
        // from the sample's other ids.
        var e = Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse(With(setting, value)));
        Assert.Equal(setting, e.Setting);
        Assert.Contains(setting, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_settings_a_short_device_list_and_broken_json_are_refused()
    {
        Assert.Equal("BannerAdUnitId", Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse(With("BannerAdUnitId", null))).Setting);
        var root = JsonNode.Parse(GameFixture.SampleSettings)!.AsObject();
        // Five valid ids are left, so the error names the list as a whole and not an entry.
        root["TestDeviceIds"]!.AsArray().RemoveAt(5);
        Assert.Equal("TestDeviceIds", Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse(root.ToJsonString())).Setting);
        // JSON that breaks off has no single setting to blame, so Setting is null. A file that
        // does not exist gives the same exception type, which lets a caller catch just one.
        Assert.Null(Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse("{ \"RewardedAdUnitId\": ")).Setting);
        Assert.Throws<BuildSettingsException>(() => BuildSettings.Load("/nonexistent/build-settings.json"));
    }
}
