/*
 * Checks how the player's settings are saved and loaded, and what happens when the file is
 * damaged, too long or cannot be written. Tests put a file into a private folder, load it through
 * a new SettingsFile and compare the result, the warnings and the files left behind. A load gives
 * usable settings in every case here, and a file that needed repair is kept under a ".corrupt-1"
 * name. A new SettingsFile on the same folder plays the part of a restart.
 */
using System.Text;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "boxed-builds-tests", "settings-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log;

    public SettingsFileTests()
    {
        Directory.CreateDirectory(_folder);
        _log = new Log(static () => new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        _log.AddSink(_lines);
    }

    public void Dispose()
    {
        // A folder that is already gone is what the clean-up wants, so that one exception is
        // ignored.
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private string SettingsPath => Path.Combine(_folder, SettingsFile.FileName);

    /// <summary>
    /// Includes the levels above Warning, so a test that expects no warnings also fails on an
    /// error.
    /// </summary>
    private List<string> Warnings => _lines.Entries.Where(static e => e.Level >= LogLevel.Warning).Select(static e => e.Message).ToList();

    [Fact]
    public void A_first_start_has_the_defaults_quietly_and_saved_settings_read_back_after_a_restart()
    {
        Assert.Equal(GameSettings.Defaults, new SettingsFile(_folder, _log).Load());
        Assert.False(File.Exists(SettingsPath), "reading the defaults wrote a file");

        var chosen = new GameSettings(Music: false, Sounds: true, Shadows: ShadowSetting.Off, Fullscreen: true);
        // Saved by one object and loaded by another, so the values can only have come from the
        // disk.
        Assert.True(new SettingsFile(_folder, _log).Save(chosen));
        Assert.Equal(chosen, new SettingsFile(_folder, _log).Load());
        Assert.Contains("\"shadows\": \"off\"", File.ReadAllText(SettingsPath));
        Assert.Empty(Warnings);
        // The settings file must be the only one in the folder: no temporary or ".corrupt-1" file
        // may remain after a normal save.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Contents that are unusable as a whole. The list and the bare word are valid JSON but not an
    /// object, the bytes 0xFF and 0xFE cannot occur in UTF-8, and standard JSON has no comments.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { "empty", [] },
        { "cut off", Encoding.UTF8.GetBytes("{\"music\": fal") },
        { "a list", Encoding.UTF8.GetBytes("[true, false]") },
        { "a bare word", Encoding.UTF8.GetBytes("\"auto\"") },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D] },
        { "comments", Encoding.UTF8.GetBytes("{ // mine\n\"music\": false }") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_the_defaults_with_one_warning_and_is_kept_beside_a_clean_one(string what, byte[] contents)
    {
        File.WriteAllBytes(SettingsPath, contents);

        Assert.Equal(GameSettings.Defaults, new SettingsFile(_folder, _log).Load());
        var warning = Assert.Single(Warnings);
        Assert.Contains(SettingsPath, warning);
        // The player's bytes are kept exactly as they were, so nothing is lost when the file is
        // replaced.
        Assert.Equal(contents, File.ReadAllBytes(SettingsPath + ".corrupt-1"));
        // The clean file in its place reads quietly from now on.
        Assert.Equal(GameSettings.Defaults, new SettingsFile(_folder, _log).Load());
        Assert.True(Warnings.Count == 1, $"{what}: the file warned again after it was replaced");
    }

    [Fact]
    public void Odd_values_fall_back_one_by_one_with_a_single_warning_naming_them_and_the_rest_is_kept()
    {
        // "no" is not a boolean and "sideways" is not a known choice, so sounds becomes true and
        // shadows Auto, while music and fullscreen keep their values. The unknown zoom is passed
        // over and not named in the warning.
        File.WriteAllText(SettingsPath, """{"music": false, "sounds": "no", "shadows": "sideways", "fullscreen": true, "zoom": 3}""");

        var loaded = new SettingsFile(_folder, _log).Load();

        Assert.Equal(new GameSettings(Music: false, Sounds: true, Shadows: ShadowSetting.Auto, Fullscreen: true), loaded);
        var warning = Assert.Single(Warnings);
        Assert.Contains("\"sounds\"", warning);
        Assert.Contains("\"shadows\"", warning);
        Assert.DoesNotContain("zoom", warning);
        Assert.True(File.Exists(SettingsPath + ".corrupt-1"));
        // The second load gives the same values, so the repair has kept the good ones and not gone
        // back to plain defaults.
        Assert.Equal(loaded, new SettingsFile(_folder, _log).Load());
    }

    /// <summary>
    /// Case and surrounding spaces do not matter in a shadows value, unknown keys may hold
    /// anything, and a missing key takes its default. None of this counts as damage, so no copy is
    /// set aside.
    /// </summary>
    [Theory]
    [InlineData("""{"shadows": "OFF"}""", ShadowSetting.Off)]
    [InlineData("""{"shadows": " on "}""", ShadowSetting.On)]
    [InlineData("""{"music": true, "extra": {"nested": [1, 2]}}""", ShadowSetting.Auto)]
    [InlineData("""{}""", ShadowSetting.Auto)]
    public void Files_the_game_can_use_read_quietly(string json, ShadowSetting shadows)
    {
        File.WriteAllText(SettingsPath, json);
        Assert.Equal(shadows, new SettingsFile(_folder, _log).Load().Shadows);
        Assert.Empty(Warnings);
        Assert.False(File.Exists(SettingsPath + ".corrupt-1"));
    }

    [Fact]
    public void An_overlong_file_is_moved_aside_unread()
    {
        // One byte over the limit, the smallest size that must be refused.
        var huge = new byte[SettingsFile.MaxBytes + 1];
        Array.Fill(huge, (byte)' ');
        File.WriteAllBytes(SettingsPath, huge);

        Assert.Equal(GameSettings.Defaults, new SettingsFile(_folder, _log).Load());
        Assert.Single(Warnings);
        // After this load no settings file is left in place; only the moved one remains, at its
        // full length.
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal(huge.Length, new FileInfo(SettingsPath + ".corrupt-1").Length);
    }

    [Fact]
    public void A_save_the_disk_refuses_warns_once_and_keeps_playing()
    {
        // The data folder's place is taken by a file: nothing can be written under it.
        string blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var file = new SettingsFile(blocked, _log);

        Assert.Equal(GameSettings.Defaults, file.Load());
        // Both saves report failure through their result and not by throwing. The load and the two
        // saves share one SettingsFile, and together they give a single warning.
        Assert.False(file.Save(GameSettings.Defaults with { Music = false }));
        Assert.False(file.Save(GameSettings.Defaults with { Sounds = false }));
        Assert.Single(Warnings);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }
}
