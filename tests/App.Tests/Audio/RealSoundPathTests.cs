using BoxedBuilds.Content;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.App.Tests;

/// <summary>What a player hears: the game plays its first level in a window into a software sound server, and the recording is checked.</summary>
[Collection(WindowCollection.Name)]
public sealed class RealSoundPathTests(XvfbDisplay display)
{
    // A pick and every effect before it sound by the time the second pack comes to the tray, the win at full length.
    private const string Until = "pack-to-tray:2";

    [WindowFact("pulseaudio", "parec")]
    public void TheFirstLevelSoundsWholeInOrderUnclippedAndEndsWithoutAClick()
    {
        var dir = AppProcess.TempFolder("sound");
        var raw = Path.Combine(dir, "monitor.raw");
        using var server = PulseAudioServer.Start();
        AppProcess.Result run;
        using (server.Record(raw))
        {
            var environment = new Dictionary<string, string?>(server.ClientEnvironment) { ["DISPLAY"] = display.Display };
            run = AppProcess.RunInWindow(
                ["--autoplay", "--until", Until, "--data-dir", Path.Combine(dir, "data"), "--seed", "5"], environment, timeoutSeconds: 150);
        }
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        Assert.DoesNotContain("No sound device", run.StandardError, StringComparison.Ordinal);

        var recording = SoundRecording.Load(raw, PulseAudioServer.SampleRate);
        int first = recording.FirstSound(), last = recording.LastSound();
        Assert.True(first >= 0 && last - first > 10 * recording.SampleRate, $"the recording holds {recording.Seconds(Math.Max(0, last - first)):F1} s of sound");

        // Nothing reaches full scale: the mix has headroom even where the effects pile up.
        Assert.True(recording.Peak < short.MaxValue, $"peak {recording.Peak}: the mix clips");

        // The music: lined up sample for sample on its first second. A dropout (a gap, or samples lost) moves
        // everything after it, so the music must still fit the same line once the last effect has died away.
        var music = SoundBank.Music();
        var line = recording.LineUpMusic(music);
        Assert.NotNull(line);
        Assert.True(line.Residual < 3, $"the music does not match its clip at the start (residual {line.Residual:F1})");
        int exitFade = last - recording.SampleRate / 50;

        // The effects, found by their own waveforms in what is left without the music, in the order the level plays them.
        var effects = recording.WithoutMusic(line);
        var found = new List<(AudioClip Clip, int At)>();
        foreach (var clip in new[] { SoundBank.Cutting(), SoundBank.Tearing(), SoundBank.Pick(), SoundBank.Win() })
        {
            var match = SoundRecording.Match(effects, clip);
            int at = recording.FirstMatch(match, 0.65f, from: line.Start);
            Assert.True(at >= 0, $"'{clip.Name}' is not in the recording (best match {match.Max():F2})");
            found.Add((clip, at));
        }
        var order = string.Join(", ", found.Select(f => $"{f.Clip.Name} at {recording.Seconds(f.At):F2} s"));
        Assert.True(found.Zip(found.Skip(1)).All(p => p.First.At < p.Second.At), $"the effects are out of order: {order}");

        const int block = 4096;
        int winEnd = found[^1].At + found[^1].Clip.FrameCount;
        int lastFit = -1;
        for (int at = winEnd; at + block < exitFade; at += block)
            if (recording.ResidualRms(line, at, block) < 3) lastFit = at;
        Assert.True(lastFit >= 0, $"after the win ({order}) the music no longer fits where it began: it has moved, a dropout");
        // Nor is there silence inside it: by itself the music never rests for even a millisecond.
        var quiet = recording.LongestQuietRun(line.Start + 64, exitFade, threshold: 2f);
        Assert.True(quiet.Length < recording.SampleRate / 1000, $"{quiet.Length} silent samples at {recording.Seconds(quiet.Start):F3} s inside the music");

        // The end: the mix fades out when the game closes (over 5 ms) instead of stopping dead, which clicks. Its last
        // quarter millisecond is a small fraction of what played just before the fade.
        int fadeStart = last - recording.SampleRate / 200;
        float before = MaxLevel(recording, fadeStart - recording.SampleRate / 50, fadeStart);
        float end = MaxLevel(recording, last - recording.SampleRate / 4000, last + 1);
        Assert.True(end <= Math.Max(64f, before / 10f), $"the sound ends at level {end} (it played at {before} before): a click");
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void WithNoSoundDeviceTheGameSaysSoInOneLineAndPlaysOnSilently()
    {
        var dir = AppProcess.TempFolder("no-sound");
        // A sound server that is not there and a sound-card library with no configuration: no device on any machine.
        var run = AppProcess.RunInWindow(
            ["--seconds", "1.5", "--data-dir", Path.Combine(dir, "data"), "--seed", "5"],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = display.Display,
                ["PULSE_SERVER"] = $"unix:{Path.Combine(dir, "no-server", "native")}",
                ["ALSA_CONFIG_PATH"] = "/dev/null",
            });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardError}");
        var lines = run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("No sound device could be opened", StringComparison.Ordinal));
        // Nothing of the sound libraries' own complaints reaches the player's terminal.
        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("jack", StringComparison.OrdinalIgnoreCase) || l.Contains("PulseAudio", StringComparison.Ordinal));
        Directory.Delete(dir, recursive: true);
    }

    private static float MaxLevel(SoundRecording recording, int from, int to)
    {
        float max = 0f;
        for (int i = Math.Max(0, from); i < to; i++) max = Math.Max(max, Math.Abs(recording.Left[i]));
        return max;
    }
}
