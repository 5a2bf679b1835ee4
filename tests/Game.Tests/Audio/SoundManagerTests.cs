/*
 * Exercises SoundManager through the audio sources it creates: set-up from the sound records,
 * lookup by kind and name, playing, stopping and muting. The helpers Clip, Sound and Group build
 * the records, and Manager loads a scene holding them, after which each record's source is filled
 * in. Tests then advance time with Frame or Seconds and read the sources' state.
 * SoundManager.instance is static and outlives a scene load, which the test with two managers
 * relies on.
 */
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

public sealed class SoundManagerTests : GameFixture
{
    /// <summary>A clip of <paramref name="seconds"/> at 1 kHz.</summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The clip may be null, which stands for a record that has nothing to play.
    /// </summary>
    private static Sound Sound(string name, AudioClip? clip, float volume = 1f, float pitch = 1f, bool loop = false) =>
        new() { name = name, clip = clip, volume = volume, pitch = pitch, loop = loop };

    /// <summary>
    /// Called without sounds it gives an empty track list, not a null one.
    /// </summary>
    private static ObjectSound Group(TypeSFX type, params Sound[] sounds) => new(type) { track = [.. sounds] };

    /// <summary>
    /// Creates the manager inside Scene.Load because listObject is assigned only after AddComponent
    /// returns. The sources are there once Load is done, so the records must be complete by the end
    /// of the callback.
    /// </summary>
    private SoundManager Manager(string name, params ObjectSound[] groups)
    {
        SoundManager manager = null!;
        Scene.Load(() =>
        {
            manager = Scene.CreateObject(name).AddComponent<SoundManager>();
            manager.listObject = [.. groups];
        });
        return manager;
    }

    [Fact]
    public void Creation_gives_every_sound_its_own_source_set_from_the_record_and_silent()
    {
        var music = Clip("music", 1f);
        var manager = Manager("sounds",
            Group(TypeSFX.BGM, Sound("BGM", music, volume: 0.4f, pitch: 1.5f, loop: true)),
            Group(TypeSFX.SFX, Sound("Cutting", Clip("cut", 0.2f)), Sound("Shake", null)));

        var sources = new List<AudioSource>();
        manager.SceneObject.GetComponents(sources);
        // Three sources for three records: "Shake" has no clip and still gets one.
        Assert.Equal(3, sources.Count);
        var bgm = manager.listObject[0].track![0].source!;
        // Sources are added in the order of the records, so the first on the object belongs to the
        // first sound of the first group.
        Assert.Same(sources[0], bgm);
        Assert.Equal((music, 0.4f, 1.5f, true, false, false), (bgm.Clip, bgm.Volume, bgm.Pitch, bgm.Loop, bgm.Mute, bgm.IsPlaying));
        Assert.Same(manager, SoundManager.instance);
        Assert.True(manager.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void Play_leaves_a_playing_sound_alone_and_starts_it_again_once_it_ended()
    {
        // The clip lasts 0.25 s: still running after the first 0.1 s, and over after the further
        // frame and 0.3 s below.
        var manager = Manager("sounds", Group(TypeSFX.SFX, Sound("Win", Clip("win", 0.25f))));
        var source = manager.listObject[0].track![0].source!;

        manager.Play(TypeSFX.SFX, "Win");
        Seconds(0.1f);
        float before = source.Time;
        manager.Play(TypeSFX.SFX, "Win");
        Frame();
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > before, "a second Play restarted the running sound");

        Seconds(0.3f);
        Assert.False(source.IsPlaying);
        manager.Play(TypeSFX.SFX, "Win");
        Assert.True(source.IsPlaying);
        // No frame has run since Play, so a fresh start reads exactly zero.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Kinds_are_separate_name_spaces_and_only_the_first_group_of_a_kind_is_searched()
    {
        var manager = Manager("sounds",
            Group(TypeSFX.BGM, Sound("BGM", Clip("music", 1f))),
            Group(TypeSFX.SFX, Sound("Pick", Clip("pick", 1f)), Sound("Pick", Clip("pick2", 1f))),
            Group(TypeSFX.SFX, Sound("Fly", Clip("fly", 1f))));
        // Flattened in record order: BGM, the first Pick, the second Pick, Fly. The expected
        // arrays below follow it.
        var all = manager.listObject.SelectMany(static g => g.track!).Select(static s => s.source!).ToList();

        // Three misses, each for its own reason: the name exists only under the other kind, it
        // sits in the second SFX group, or it differs in case. A miss starts nothing.
        manager.Play(TypeSFX.SFX, "BGM");
        manager.Play(TypeSFX.SFX, "Fly");
        manager.Play(TypeSFX.SFX, "pick");
        Assert.DoesNotContain(all, static s => s.IsPlaying);

        manager.Play(TypeSFX.SFX, "Pick");
        // Of two records with the same name in a group, the first is the one played.
        Assert.Equal([false, true, false, false], all.Select(static s => s.IsPlaying));

        manager.Play(TypeSFX.BGM, "BGM");
        manager.Stop(TypeSFX.SFX, "Pick");
        // No music is called "Pick", so this must leave the playing BGM alone.
        manager.Stop(TypeSFX.BGM, "Pick");
        Assert.Equal([true, false, false, false], all.Select(static s => s.IsPlaying));
    }

    [Fact]
    public void PlayRandom_starts_a_sound_of_the_kind_even_when_playing_and_nothing_without_one()
    {
        // With a single effect the random choice has one possible outcome, which keeps the test
        // repeatable. The empty BGM group covers a draw from nothing, which must not log an error
        // either.
        var manager = Manager("sounds", Group(TypeSFX.SFX, Sound("A", Clip("a", 1f))), Group(TypeSFX.BGM));
        var source = manager.listObject[0].track![0].source!;

        manager.PlayRandom(TypeSFX.BGM);
        Assert.False(source.IsPlaying);

        manager.PlayRandom(TypeSFX.SFX);
        Seconds(0.2f);
        Assert.True(source.Time > 0.1f);
        manager.PlayRandom(TypeSFX.SFX);
        // Back to zero: PlayRandom restarts a running sound, whereas Play leaves it alone.
        Assert.Equal(0f, source.Time);
        AssertNoErrors();
    }

    [Fact]
    public void Muting_lets_playing_sounds_run_on_silently()
    {
        var manager = Manager("sounds", Group(TypeSFX.SFX, Sound("A", Clip("a", 1f)), Sound("B", Clip("b", 1f))));
        var a = manager.listObject[0].track![0].source!;
        var b = manager.listObject[0].track![1].source!;
        manager.Play(TypeSFX.SFX, "A");
        Frame();

        manager.MuteAll();
        Seconds(0.1f);
        // The flag is set on idle sources too, so B would be silent if it were started now.
        Assert.True(a.IsPlaying && a.Mute && b.Mute && !b.IsPlaying);
        float reached = a.Time;
        // A muted sound still counts as playing, so Play must not rewind it. No frame runs in
        // between, hence the exact comparison.
        manager.Play(TypeSFX.SFX, "A");
        Assert.Equal(reached, a.Time);

        manager.UnMuteAll();
        Assert.False(a.Mute || b.Mute);
        Assert.Equal(reached, a.Time);
    }

    [Fact]
    public void Muting_one_kind_silences_every_group_of_it_and_leaves_the_other_kind_and_the_playing_position_alone()
    {
        var manager = Manager("sounds",
            Group(TypeSFX.BGM, Sound("BGM", Clip("music", 2f), loop: true)),
            Group(TypeSFX.SFX, Sound("Win", Clip("win", 1f))),
            Group(TypeSFX.SFX, Sound("Extra", Clip("extra", 1f))));
        var music = manager.listObject[0].track![0].source!;
        var win = manager.listObject[1].track![0].source!;
        var extra = manager.listObject[2].track![0].source!;
        manager.Play(TypeSFX.BGM, "BGM");
        manager.Play(TypeSFX.SFX, "Win");
        Frame();

        // Muting reaches both SFX groups, unlike Play, which searches only the first group of a
        // kind.
        manager.Mute(TypeSFX.SFX);
        Seconds(0.1f);
        Assert.Equal((false, true, true), (music.Mute, win.Mute, extra.Mute));
        Assert.True(win.IsPlaying, "a muted effect stopped instead of running on silently");
        float reached = win.Time;

        manager.Mute(TypeSFX.BGM);
        manager.UnMute(TypeSFX.SFX);
        Assert.Equal((true, false, false), (music.Mute, win.Mute, extra.Mute));
        Assert.Equal(reached, win.Time);
        Assert.True(music.IsPlaying);

        // The kind mutes and the whole-catalogue ones act on the same flags.
        manager.UnMuteAll();
        Assert.False(music.Mute || win.Mute || extra.Mute);
        // Clearing one kind after MuteAll leaves the other muted, so there is no separate master
        // mute on top of the per-source flags.
        manager.MuteAll();
        manager.UnMute(TypeSFX.BGM);
        Assert.Equal((false, true, true), (music.Mute, win.Mute, extra.Mute));
        AssertNoErrors();
    }

    [Fact]
    public void A_second_manager_makes_its_own_sources_but_requests_go_to_the_first()
    {
        var first = Manager("first", Group(TypeSFX.SFX, Sound("A", Clip("a", 1f))));
        // This loads another scene. The first manager survives the load and stays the instance;
        // the second keeps its component and sources but is not carried over to later scenes.
        var second = Manager("second", Group(TypeSFX.SFX, Sound("A", Clip("a", 1f))));

        Assert.Same(first, SoundManager.instance);
        Assert.NotNull(second.listObject[0].track![0].source);
        Assert.False(second.IsDestroyed);
        Assert.False(second.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void A_sound_configured_out_of_range_is_reported_and_the_rest_still_get_sources()
    {
        // Volume 2 is rejected with a logged error naming the sound. Set-up goes on regardless:
        // "B" gets its source, and "Loud" itself can still be played.
        var manager = Manager("sounds", Group(TypeSFX.SFX, Sound("Loud", Clip("a", 1f), volume: 2f), Sound("B", Clip("b", 1f))));
        Assert.Contains(LogLines.Errors, static e => e.Message.Contains("\"Loud\""));
        Assert.NotNull(manager.listObject[0].track![1].source);
        manager.Play(TypeSFX.SFX, "Loud");
        Assert.True(manager.listObject[0].track![0].source!.IsPlaying);
    }
}
