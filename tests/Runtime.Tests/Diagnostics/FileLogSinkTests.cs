/*
 * Checks that FileLogSink turns log entries into lines of a file that other programs can read
 * while it is open. Entries reach it through a Log with a fixed clock or directly through Write,
 * so whole lines can be compared exactly. The tests cover appending, the minimum level, several
 * threads writing at once, a path that cannot be opened, and use after Dispose. Each test works in
 * its own temporary folder, which is removed through Dispose.
 */
using System.Text.RegularExpressions;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public sealed class FileLogSinkTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 4, 12, 30, 15, 250, TimeSpan.Zero);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>The file as another program would see it while the game still has it open.</summary>
    private static string[] ReadShared(string path)
    {
        // The sink still holds the file open for writing, so this reader has to share write access
        // or Windows refuses to open it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n');
    }

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_logged_and_later_runs_append()
    {
        var log = new Log(static () => Noon);
        using (var sink = FileLogSink.InFolder(_folder.Path))
        {
            log.AddSink(sink);
            log.Info("started");
            log.Warning("no sound device");
            // The last, empty element comes from the newline that ends the second line. Splitting
            // on \n alone also shows that no \r is written.
            Assert.Equal(
                ["2026-03-04T12:30:15.250Z info  started", "2026-03-04T12:30:15.250Z warn  no sound device", ""],
                ReadShared(_folder.File("game.log")));
            // The log outlives this sink and is used again below, so the sink is detached before
            // it is disposed.
            log.RemoveSink(sink);
        }

        // With Warning as the minimum level, "quiet" is dropped and only the error is appended.
        using (var again = new FileLogSink(_folder.File("game.log"), LogLevel.Warning))
        {
            log.AddSink(again);
            log.Info("quiet");
            log.Error("box 2 level 1");
        }

        Assert.Equal(
            ["2026-03-04T12:30:15.250Z info  started", "2026-03-04T12:30:15.250Z warn  no sound device", "2026-03-04T12:30:15.250Z error box 2 level 1", ""],
            ReadShared(_folder.File("game.log")));
    }

    [Fact]
    public void Concurrent_writers_never_tear_or_lose_lines()
    {
        const int Writers = 8;
        const int LinesEach = 400;
        string path = _folder.File("logs/game.log");
        using (var sink = new FileLogSink(path))
        {
            var threads = new Thread[Writers];
            for (int w = 0; w < Writers; w++)
            {
                // A for loop has one variable for all its rounds, so the lambda needs a copy or
                // threads could report another writer's number.
                int writer = w;
                threads[w] = new Thread(() =>
                {
                    for (int i = 0; i < LinesEach; i++)
                        sink.Write(new LogEntry(LogLevel.Info, $"writer {writer} line {i} " + new string('x', 40 + i % 200), Noon));
                });
            }
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(Writers * LinesEach, lines.Length);
        // The next line number due from each writer. Writers may interleave, but the lines of any
        // one writer must stay in order with no gaps.
        var next = new int[Writers];
        var shape = new Regex(@"^2026-03-04T12:30:15\.250Z info  writer (\d) line (\d+) x+$");
        foreach (string line in lines)
        {
            var match = shape.Match(line);
            Assert.True(match.Success, line);
            int writer = int.Parse(match.Groups[1].Value);
            int index = int.Parse(match.Groups[2].Value);
            Assert.Equal(next[writer], index);
            Assert.Equal(40 + index % 200, line.Length - line.LastIndexOf(' ') - 1);
            next[writer]++;
        }
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_reported_once_and_lines_are_dropped()
    {
        // An ordinary file where the path needs a folder, so opening the log below it must fail.
        string blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "game.log");

        var captured = new StringWriter();
        var previous = Console.Error;
        Console.SetError(captured);
        try
        {
            using var sink = new FileLogSink(path);
            var log = new Log(static () => Noon);
            log.AddSink(sink);
            log.Info("one");
            log.Error("two");
            Assert.False(sink.IsWriting);
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is put back even when an
            // assertion fails.
            Console.SetError(previous);
        }

        // Two entries were logged, but the path may appear only once: the failure is reported a
        // single time, and later entries are not echoed to the console.
        Assert.Single(Regex.Matches(captured.ToString(), Regex.Escape(path)));
        Assert.DoesNotContain("two", captured.ToString());
    }

    [Fact]
    public void Lines_after_dispose_are_dropped_quietly()
    {
        var sink = FileLogSink.InFolder(_folder.Path);
        sink.Write(new LogEntry(LogLevel.Info, "kept", Noon));
        sink.Dispose();
        sink.Write(new LogEntry(LogLevel.Info, "dropped", Noon));
        // A second Dispose must do no harm, and the file must still hold only the line written
        // before the first.
        sink.Dispose();

        Assert.Equal(["2026-03-04T12:30:15.250Z info  kept"], File.ReadAllLines(_folder.File("game.log")));
        Assert.False(sink.IsWriting);
    }
}
