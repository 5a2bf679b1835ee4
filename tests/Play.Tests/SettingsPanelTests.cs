/*
 * Drives the settings panel with queued keys and taps, and checks what it does to the clock, the
 * sound sources, the saved file and a running advert. Two separate holds on time matter here: the
 * panel sets Time.Paused, while an advert sets TimeScale to 0, and the game moves only when
 * neither is in force. Input is queued and takes effect in the next frame, so the helpers run that
 * frame before returning and the asserts can follow at once.
 */
using BoxedBuilds.Game;
using BoxedBuilds.Harness;
using BoxedBuilds.Runtime;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Play.Tests;

public class SettingsPanelTests
{
    /// <summary>
    /// Inactive controls are searched too, so a control can be found whether or not it is showing;
    /// Single throws if the name is missing or occurs twice.
    /// </summary>
    private static Button Control(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    /// <summary>Lets go of a press the built-in player may have left held when it stopped acting.</summary>
    private static void LetGo(PlayedGame game)
    {
        game.Scene.Input.QueueRelease(game.Scene.Input.PointerPosition);
        game.Driver.Frame();
    }

    /// <summary>
    /// Each call toggles the panel: it opens a closed one and closes an open one, so the tests have
    /// to keep count of which state they are in.
    /// </summary>
    private static void Escape(PlayedGame game)
    {
        game.Scene.Input.QueueKey(Key.Escape);
        game.Driver.Frame();
    }

    [Fact]
    public void The_cog_and_Escape_open_the_panel_which_holds_the_game_still_and_closing_it_resumes_where_it_stood()
    {
        var game = new PlayedGame();
        Assert.True(game.PlayUntil(GamePhase.Construction, maxSeconds: 180f), $"never reached construction; phase {game.Probe.Phase}\n{game.Errors}");
        // PlayUntil returns before the player acts in the frame where the phase is seen, so a
        // press from the frame before may still be down and would disturb the taps that follow.
        LetGo(game);
        game.Wait(0.5f);
        var panel = game.Content.Settings;
        var level = LevelController.instance!;
        var camera = game.Content.Camera.Transform;

        game.Tap(game.Content.SettingsControl);
        Assert.True(panel.IsOpen && game.Scene.Time.Paused);
        Assert.True(panel.panel!.ActiveInHierarchy);
        double elapsed = game.Scene.Time.Elapsed;
        var pose = (camera.Position, camera.Rotation);
        // ToList takes the positions now. Left as a lazy query, they would be read only at the
        // comparison and would match themselves.
        var pieces = level.sorted.Where(p => !p.IsDestroyed).Select(p => p.Transform.Position).ToList();
        int placed = level.currentIter;
        // The built-in player would close the panel; a press on the screen outside the card reaches nothing.
        game.Scene.Input.QueuePress(new System.Numerics.Vector2(270f, 900f));
        game.Wait(2f);
        game.Scene.Input.QueueRelease(new System.Numerics.Vector2(270f, 900f));
        game.Wait(1f);
        // Compared without tolerance, because three seconds of frames must add nothing at all to a
        // paused clock.
        Assert.Equal(elapsed, game.Scene.Time.Elapsed);
        Assert.Equal(pose, (camera.Position, camera.Rotation));
        Assert.Equal(pieces, level.sorted.Where(p => !p.IsDestroyed).Select(p => p.Transform.Position));
        Assert.Equal(placed, level.currentIter);

        Escape(game);
        Assert.False(panel.IsOpen || game.Scene.Time.Paused);
        Assert.False(panel.panel.ActiveInHierarchy);
        game.Wait(1f);
        // Only the second after closing may count, give or take a frame for the key press. Had the
        // three paused seconds leaked in, the difference would be about 4.
        Assert.InRange(game.Scene.Time.Elapsed - elapsed, 0.95, 1.05);

        // Escape opens it as well, and the resume control closes it.
        Escape(game);
        Assert.True(panel.IsOpen);
        game.Tap(Control(panel.panel, "Resume"));
        Assert.False(panel.IsOpen || game.Scene.Time.Paused);

        // The built-in player finds the panel left open, closes it and builds the level.
        Escape(game);
        // The panel is left open on purpose: the player has to close it before any construction
        // can go on.
        Assert.True(game.PlayUntil(GamePhase.LevelDone, maxSeconds: 120f), $"the level was not finished after the panel; phase {game.Probe.Phase}\n{game.Errors}");
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void The_panel_s_controls_mute_the_music_and_the_sounds_apart_and_step_through_the_shadow_modes()
    {
        var game = new PlayedGame();
        game.Wait(0.5f);
        var panel = game.Content.Settings;
        var catalogue = game.Content.Sounds.listObject;
        // Single requires exactly one group of each type. The music is judged by its first track,
        // the effects by every track in their group.
        var music = catalogue.Single(g => g.type == TypeSFX.BGM).track![0].source!;
        var effects = catalogue.Single(g => g.type == TypeSFX.SFX).track!.Select(s => s.source!).ToList();
        var changes = new List<GameSettings>();
        panel.Changed += changes.Add;
        Escape(game);

        game.Tap(Control(panel.panel!, "Music"));
        // Muting must leave the track playing, so that the music is silenced without being
        // stopped.
        Assert.True(music.Mute && music.IsPlaying);
        Assert.All(effects, e => Assert.False(e.Mute));
        game.Tap(Control(panel.panel!, "Sounds"));
        Assert.All(effects, e => Assert.True(e.Mute));
        game.Tap(Control(panel.panel!, "Music"));
        Assert.False(music.Mute);
        Assert.Equal("MUSIC: ON", panel.musicLabel!.Text);
        Assert.Equal("SOUNDS: OFF", panel.soundsLabel!.Text);

        var shadows = Control(panel.panel!, "Shadows");
        var seen = new List<ShadowSetting>();
        for (int i = 0; i < 3; i++)
        {
            game.Tap(shadows);
            seen.Add(panel.Settings.Shadows);
        }
        // Three steps make the full cycle and end on Auto, which steps to On again.
        Assert.Equal([ShadowSetting.On, ShadowSetting.Off, ShadowSetting.Auto], seen);
        game.Tap(Control(panel.panel!, "Fullscreen"));
        Assert.True(panel.Settings.Fullscreen);
        // Seven taps, seven events: three on music and sounds, three on shadows and one on
        // fullscreen. Opening the panel raises none.
        Assert.Equal(7, changes.Count);
        Assert.Equal(panel.Settings, changes[^1]);
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void Shadows_set_for_the_run_show_in_the_panel_and_replace_the_saved_choice_only_once_the_player_steps_them()
    {
        var game = new PlayedGame();
        game.Wait(0.5f);
        var panel = game.Content.Settings;
        var folder = TestFolders.Create("settings");
        // Each call makes a new SettingsFile on the same folder, so the asserts load through a
        // different instance from the one the panel was given.
        SettingsFile File() => new(folder, game.Scene.Log);
        panel.Use(File());
        var changes = new List<GameSettings>();
        panel.Changed += changes.Add;
        panel.SetShadowsForRun(ShadowSetting.Off);
        Escape(game);
        Assert.Equal(ShadowSetting.Off, panel.ShadowsInForce);
        Assert.Equal("SHADOWS: OFF", panel.shadowsLabel!.Text);
        // The handler was added before the run's shadows were set, so this one event comes from
        // SetShadowsForRun.
        Assert.Single(changes);

        // Another change saves the player's own shadows with it, not the run's.
        game.Tap(Control(panel.panel!, "Music"));
        Assert.Equal(GameSettings.Defaults with { Music = false }, File().Load());
        Assert.Equal("SHADOWS: OFF", panel.shadowsLabel.Text);

        // Stepping the shadows goes on from those shown, and from then on the panel's choice is the saved one, even
        // when it is what was saved already.
        var shadows = Control(panel.panel!, "Shadows");
        game.Tap(shadows);
        Assert.Equal(ShadowSetting.Auto, panel.ShadowsInForce);
        Assert.Equal("SHADOWS: AUTO", panel.shadowsLabel.Text);
        Assert.Equal(ShadowSetting.Auto, changes[^1].Shadows);
        // The three events are the run's shadows, the music and this first step of the shadows.
        Assert.Equal(3, changes.Count);
        game.Tap(shadows);
        Assert.Equal(ShadowSetting.On, panel.ShadowsInForce);
        Assert.Equal(ShadowSetting.On, File().Load().Shadows);
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void An_advert_and_the_panel_open_together_never_release_each_other_s_hold_on_the_game()
    {
        var game = new PlayedGame(gold: GoldChoice.Skip);
        Assert.True(game.PlayUntil(GamePhase.GoldenOffer, maxSeconds: 600f), $"never reached the golden offer; phase {game.Probe.Phase}\n{game.Errors}");
        LetGo(game);
        game.Wait(1.5f);
        var time = game.Scene.Time;
        var ads = game.Scene.GetSystem<LocalAdService>();
        // The transform is kept so that the pack's position can be compared before and after the
        // advert ends.
        var goldPack = GameManager.instance!.goldPack!.Transform;
        game.Tap(Control(GameManager.instance.boxCanvas!, ChildNames.Gold));
        Assert.NotNull(ads.Overlay);
        // The advert holds the game through TimeScale and leaves Paused alone, which is what lets
        // the two holds overlap.
        Assert.Equal(0f, time.TimeScale);

        // Panel over the advert, closed again: the advert still holds the game.
        Escape(game);
        Assert.True(time.Paused);
        Escape(game);
        // Closing the panel clears Paused only. If it also put TimeScale back to 1, the game would
        // run on under the advert.
        Assert.False(time.Paused);
        Assert.NotNull(ads.Overlay);
        Assert.Equal(0f, time.TimeScale);

        // Panel over the advert while the advert runs out on real time: the panel still holds the game.
        Escape(game);
        // Read with the panel already open, so waiting a second longer than this is sure to
        // outlast the advert, whose countdown ignores the pause.
        float left = ads.Overlay!.Value.SecondsLeft;
        double elapsed = time.Elapsed;
        var pose = goldPack.Position;
        game.Wait(left + 1f);
        Assert.Null(ads.Overlay);
        // The advert has given up its own hold, yet Elapsed must stand still because the panel's
        // remains.
        Assert.Equal(1f, time.TimeScale);
        Assert.True(time.Paused);
        Assert.Equal(elapsed, time.Elapsed);
        // The reward moves the golden pack, so an unchanged position shows that the move has not
        // begun behind the panel.
        Assert.Equal(pose, goldPack.Position);

        // Closed: the reward goes on to move the golden pack to the tray.
        Escape(game);
        Assert.False(time.Paused);
        // Earlier packs have already entered this phase, so one more entry than the present count
        // is awaited.
        Assert.True(game.PlayUntil(GamePhase.PackToTray, game.Probe.Entries(GamePhase.PackToTray) + 1, maxSeconds: 10f),
            $"the golden pack did not go to the tray; phase {game.Probe.Phase}\n{game.Errors}");
        Assert.Empty(game.UnexpectedErrors);
    }
}
