/*
 * Checks the game's event logging at two levels. AnalyticsTests drives the AnalyticsManager
 * component in a scene, with recording services whose refusals and status the tests choose, and
 * looks at event names, start-up and how failures are reported. LocalAnalyticsFileTests works
 * without a scene on the services that write to disk, and reads back the event lines and the
 * install record from a temporary folder. In both, a failing service has to end in a log line and
 * not in an exception for the caller.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class AnalyticsTests : PuzzleFixture
{
    /// <summary>
    /// The shared instance, which the fixture's scene must have set up before a test asks for it.
    /// </summary>
    private static AnalyticsManager Logger => AnalyticsManager.instance!;

    [Theory]
    [InlineData(2, 0, "Box_2Pack_0")]
    [InlineData(0, 0, "Box_0Pack_0")]
    [InlineData(12, 3, "Box_12Pack_3")]
    [InlineData(1000, 10, "Box_1000Pack_10")]
    public void A_win_is_one_event_named_by_box_and_pack_without_parameters(int box, int pack, string name)
    {
        // An event is compared as name, parameter name and parameter value; the two nulls mean
        // that no parameter was sent.
        Logger.LogShowWin(box, pack);
        Assert.Equal([(name, null, null)], Analytics.Events);
    }

    /// <summary>
    /// The zero is put in front of the number's text when it is below 10, so -3 gives "0-3". A
    /// two-digit number format would give "-03" and change the event name.
    /// </summary>
    [Theory]
    [InlineData(9, "Lose_stage 09")]
    [InlineData(10, "Lose_stage 10")]
    [InlineData(7, "Lose_stage 07")]
    [InlineData(0, "Lose_stage 00")]
    [InlineData(-3, "Lose_stage 0-3")]
    public void A_lost_stage_pads_numbers_below_10(int index, string name)
    {
        Logger.LogShowLose(index);
        Assert.Equal([(name, null, null)], Analytics.Events);
    }

    [Fact]
    public void The_advert_events_carry_their_reward_type_under_RewardType()
    {
        Logger.LogShowInter();
        Logger.LogShowReward("GoldPack");
        Logger.LogRewarded("GoldPack");
        Assert.Equal([("Ads_Inter", null, null), ("Ads_Reward", "RewardType", "GoldPack"), ("Ads_Rewarded", "RewardType", "GoldPack")], Analytics.Events);
    }

    [Fact]
    public async Task The_dependency_check_switches_collection_on_and_brings_the_service_up()
    {
        // The check runs as a task. The time limit turns a check that hangs into a failed test
        // instead of a stuck run.
        await Logger.DependencyCheck.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(Analytics.CollectionEnabled);
        Assert.True(Analytics.IsUp);
        AssertNoErrors();
    }

    [Fact]
    public async Task A_failed_dependency_check_logs_an_error_naming_the_status_and_leaves_the_service_down()
    {
        var failing = new RecordingAnalytics { Status = DependencyStatus.UnavailableMissing };
        // Swapped before the component is added, so that the new logger runs its check against the
        // failing service and not the fixture's.
        GameServices.Analytics = failing;
        var second = Scene.CreateObject("another logger").AddComponent<AnalyticsManager>();
        await second.DependencyCheck.WaitAsync(TimeSpan.FromSeconds(10));
        // Collection is switched on whatever the status turns out to be; only bringing the service
        // up depends on it.
        Assert.True(failing.CollectionEnabled);
        Assert.False(failing.IsUp);
        Assert.Contains(LogLines.Errors, static e => e.Message.Contains("UnavailableMissing", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_second_logger_removes_its_own_object_but_still_checks_the_dependencies()
    {
        var first = Logger;
        var other = Scene.CreateObject("another logger");
        var second = other.AddComponent<AnalyticsManager>();
        await second.DependencyCheck.WaitAsync(TimeSpan.FromSeconds(10));
        // The object is gone only after a frame has run. The check was awaited before that, and
        // the count of 2 below is one check for the first logger and one for the second.
        Frame();
        Assert.Same(first, AnalyticsManager.instance);
        Assert.True(other.IsDestroyed);
        Assert.Equal(2, Analytics.Checks);
    }

    [Fact]
    public void A_service_that_refuses_events_never_reaches_the_caller_and_warns_once_per_run_of_failures()
    {
        // Three refused events in a row make one run of failures, and its single warning names the
        // first event and the reason.
        Analytics.Refusal = new IOException("No space left on device");
        Logger.LogShowWin(0, 1);
        Logger.LogShowReward("GoldPack");
        Logger.LogShowInter();
        Assert.Single(Warnings, static w => w.Contains("Box_0Pack_1") && w.Contains("No space left on device"));

        Analytics.Refusal = null;
        // The first accepted event ends the run with an Info line, and the refused events are not
        // sent afterwards. That re-arms the warning, so the refusal below brings the total to 2.
        Logger.LogShowWin(0, 2);
        Assert.Equal([("Box_0Pack_2", null, null)], Analytics.Events);
        Assert.Contains(LogLines.Entries, static e => e.Level == LogLevel.Info && e.Message.Contains("takes events again"));

        Analytics.Refusal = new InvalidOperationException("gone");
        Logger.LogShowLose(3);
        Assert.Equal(2, Warnings.Count());
        AssertNoErrors();
    }

    [Fact]
    public void An_attribution_start_that_fails_is_a_warning_and_the_game_plays_on()
    {
        // Set before the first frame, in which the attribution starts. The second frame shows that
        // the game goes on and that the warning is not repeated.
        Attribution.Refusal = new UnauthorizedAccessException("read-only folder");
        Frame();
        Frame();
        Assert.Single(Warnings, static w => w.Contains("attribution") && w.Contains("read-only folder"));
        AssertNoErrors();
    }

    [Fact]
    public void The_attribution_starts_once_with_the_build_token_in_production()
    {
        Frame();
        Assert.Equal([new AttributionConfig("abc123def456", AttributionEnvironment.Production)], Attribution.Starts);
    }
}

/// <summary>
/// Runs the file-backed services on a real folder. The test framework builds a new instance for
/// each test, so no two tests share files.
/// </summary>
public sealed class LocalAnalyticsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bb-analytics-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A fixed clock with milliseconds and an offset from UTC, so that the expected text can show
    /// that both are written: 14:05:06.789+01:00.
    /// </summary>
    private static readonly DateTimeOffset s_time = new(2026, 3, 10, 14, 5, 6, 789, TimeSpan.FromHours(1));

    public void Dispose()
    {
        // The folder is not made by this class's set-up, and deleting a missing one would throw.
        // Services declared with using are closed by now, as they end with the test method.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Each_event_is_one_flushed_json_line_with_time_event_and_params()
    {
        using var service = new JsonLinesAnalyticsService(_folder, static () => s_time);
        service.LogEvent("Box_2Pack_0");
        service.LogEvent("Ads_Reward", "RewardType", "Gold \"Pack\"");

        // Read while the service still holds the file: nothing may wait in a buffer.
        var lines = ReadShared(Path.Combine(_folder, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"time\": \"2026-03-10T14:05:06.789+01:00\", \"event\": \"Ads_Reward\", \"params\": {\"RewardType\": \"Gold \\\"Pack\\\"\"}}", lines[1]);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-03-10T14:05:06.789+01:00", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("Box_2Pack_0", first.RootElement.GetProperty("event").GetString());
        // An event without a parameter still has its params object, only empty.
        Assert.Empty(first.RootElement.GetProperty("params").EnumerateObject());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Ads_Reward", second.RootElement.GetProperty("event").GetString());
        Assert.Equal("Gold \"Pack\"", second.RootElement.GetProperty("params").GetProperty("RewardType").GetString());
    }

    [Fact]
    public void Events_from_many_threads_each_land_whole_on_their_own_line()
    {
        using var service = new JsonLinesAnalyticsService(_folder, static () => s_time);
        // The values run from 0 to 49 characters, so the lines differ in length. A line torn by
        // another thread would fail to parse, and a lost one would leave fewer than 400 different
        // names.
        Parallel.For(0, 400, i => service.LogEvent("Box_" + i + "Pack_0", "k", new string('x', i % 50)));
        var names = ReadShared(service.FilePath).Select(static l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToHashSet();
        Assert.Equal(400, names.Count);
    }

    [Fact]
    public async Task The_dependency_check_runs_in_the_background_and_answers_available_for_a_writable_folder()
    {
        using var service = new JsonLinesAnalyticsService(_folder);
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
        // No event has been logged, so it is the check itself that creates the file.
        Assert.True(File.Exists(service.FilePath));
    }

    [Fact]
    public void The_attribution_record_keeps_a_salted_hash_of_the_token_never_the_token_and_is_written_once()
    {
        var log = new Log();
        var service = new FileAttributionService(_folder, log, static () => s_time);
        service.Start(new AttributionConfig("abc123def456", AttributionEnvironment.Production));
        // The second start on the same service must not replace the record. The two calls give one
        // warning between them, and the hash checked below is that of the first token.
        service.Start(new AttributionConfig("zzz999zzz999", AttributionEnvironment.Production));
        Assert.Equal(1, log.WarningCount);

        string text = File.ReadAllText(service.FilePath);
        Assert.DoesNotContain("abc123def456", text, StringComparison.Ordinal);
        using var record = JsonDocument.Parse(text);
        var salt = Convert.FromHexString(record.RootElement.GetProperty("tokenSalt").GetString()!);
        // The hash is SHA-256 over the salt's bytes followed by the token's UTF-8 bytes. Both
        // values are stored as hex, and the hash is compared in upper case, as Convert.ToHexString
        // writes it.
        var expected = SHA256.HashData([.. salt, .. Encoding.UTF8.GetBytes("abc123def456")]);
        Assert.Equal(Convert.ToHexString(expected), record.RootElement.GetProperty("tokenSha256").GetString());
        Assert.Equal("production", record.RootElement.GetProperty("environment").GetString());

        // A new service on the same folder acts as the next run of the game. It finds the record,
        // reports no new install and leaves the text as it was.
        var nextRun = new FileAttributionService(_folder, log);
        nextRun.Start(new AttributionConfig("abc123def456", AttributionEnvironment.Production));
        Assert.False(nextRun.RecordedInstall);
        Assert.Equal(text, File.ReadAllText(service.FilePath));
    }

    [Fact]
    public void A_file_that_cannot_be_written_drops_events_with_one_warning_and_takes_them_again_once_it_can()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using var service = new JsonLinesAnalyticsService(_folder, static () => s_time, log);
        // A folder where the file should be: no user, root included, can open it for writing.
        Directory.CreateDirectory(service.FilePath);

        // Five events are lost but only one line is logged, and it names the path. Single() would
        // throw on a second entry of any level.
        for (int i = 0; i < 5; i++) service.LogEvent("Box_0Pack_" + i);
        Assert.Equal(1, log.WarningCount);
        Assert.Contains(service.FilePath, lines.Entries.Single().Message);

        // With the way clear, the same service opens its file at the next event without being
        // rebuilt. The five earlier events were dropped, not queued, so only the two new names are
        // found.
        Directory.Delete(service.FilePath);
        service.LogEvent("Box_0Pack_5");
        service.LogEvent("Ads_Inter");
        var names = ReadShared(service.FilePath).Select(static l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(["Box_0Pack_5", "Ads_Inter"], names);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void An_install_record_that_cannot_be_written_is_a_warning_and_the_next_start_tries_again()
    {
        var log = new Log();
        Directory.CreateDirectory(_folder);
        // A folder under the record's temporary name blocks the write, which goes through that
        // name.
        Directory.CreateDirectory(Path.Combine(_folder, FileAttributionService.FileName + ".tmp"));
        var service = new FileAttributionService(_folder, log, static () => s_time);

        service.Start(new AttributionConfig("abc123def456", AttributionEnvironment.Production));
        Assert.False(service.RecordedInstall);
        Assert.Equal(1, log.WarningCount);

        Directory.Delete(Path.Combine(_folder, FileAttributionService.FileName + ".tmp"));
        // The failed attempt left nothing that counts as a record, so this start writes it and
        // reports the install.
        var nextRun = new FileAttributionService(_folder, log, static () => s_time);
        nextRun.Start(new AttributionConfig("abc123def456", AttributionEnvironment.Production));
        Assert.True(nextRun.RecordedInstall);
    }

    private static string[] ReadShared(string path)
    {
        // The service may still hold the file open for writing, so the reader has to share both
        // reading and writing; sharing reading alone would be refused on Windows. The split drops
        // the empty piece after the last line break.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
