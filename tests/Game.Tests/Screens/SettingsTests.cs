/*
 * Plays the settings screen through taps, drags and keys and checks the views, the volumes, the
 * state of the run and what is stored. Game() builds the start scene in a new host, and Live()
 * then finds views among the roots of the current world, so a view is looked up only while its
 * host is open. Input is given to the host and acted on when a frame runs, which is why key
 * presses are followed by host.Frame(). Tests of stored data open two hosts one after the other on
 * the same temporary folder.
 */
using Project.Game.Enemy;
using Project.Screens.Popup;
using Project.Screens.Settings;
using Project.Screens.Title;
using Torvel.Core.Sound;
using Torvel.Core.UI;
using static Shoal.Game.Tests.Support.Taps;

namespace Shoal.Game.Tests.Screens;

/// <summary>The settings screen in the real start scene, reached and worked as a player reaches and works it.</summary>
[StartsFirst(Seconds = 0.3)]
public sealed class SettingsTests
{
    /// <summary>
    /// Where the drags that start a run begin, away from the title's gear.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Looks at the root objects only, not their children, and skips destroyed roots and disposed
    /// views. With several matches the last root wins; with none the result is null, which tests
    /// use to show that a screen has closed.
    /// </summary>
    private static T? Live<T>() where T : Torvel.Core.AbstractView
    {
        T? found = null;
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed && root.GetComponent<T>() is { IsDisposed: false } v) found = v;
        return found;
    }

    /// <summary>
    /// Applies the same filter as Live but counts the matches, since Live alone would hide a second
    /// stage or title left behind.
    /// </summary>
    private static int LiveCount<T>() where T : Torvel.Core.AbstractView
    {
        int n = 0;
        foreach (var root in World.Current.Roots)
            if (!root.IsDestroyed && root.GetComponent<T>() is { IsDisposed: false }) n++;
        return n;
    }

    /// <summary>
    /// Giving the same folder to a later call makes a new world read what an earlier one stored.
    /// The two frames run before the test looks for any view.
    /// </summary>
    private static HeadlessHost Game(string? folder = null)
    {
        var host = new HeadlessHost(content: GameContent.Register, dataDirectory: folder);
        StartScene.Build();
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Measured from the button's place on screen, so it follows the layout. The title must be
    /// showing, or there is no view to read it from.
    /// </summary>
    private static Vector2 GearCentre() => Live<TitleScreenView>()!.settingsBtn!.GetScreenRect().Center;

    /// <summary>A press and a release at one spot, as a finger taps whatever lies there.</summary>
    private static void TapAt(HeadlessHost host, Vector2 at)
    {
        // This frame lets earlier changes take effect before the touch. Press and release then
        // fall in the same frame, with no movement between them, so the touch is a tap and not a
        // drag.
        host.Frame();
        host.Input.Down(at);
        host.Input.Up(at);
        host.Frame();
    }

    /// <summary>
    /// Works only from the title, whose gear it taps. IsType also fails on null, so callers get a
    /// live view or a failed test.
    /// </summary>
    private static SettingsView OpenFromTitle(HeadlessHost host)
    {
        TapAt(host, GearCentre());
        return Assert.IsType<SettingsView>(Live<SettingsView>());
    }

    /// <summary>
    /// Matches the caption exactly. A label that no button carries ends in a null reference
    /// exception here, not in a failed assertion.
    /// </summary>
    private static Button DialogButton(PopupView dialog, string label)
        => dialog.buttonContainer!.elements.Find(e => e.GetComponent<CommonListElement>()!.text.Value == label)!
            .GetComponent<CommonListElement>()!.button;

    /// <summary>
    /// A drag of 40 to the right starts the waiting runner, and the 20 frames bring it to Running.
    /// The assertion stops a test here if the run did not begin, before it goes on to pause it.
    /// </summary>
    private static StageView StartRun(HeadlessHost host)
    {
        host.Drag(Centre, Centre + new Vector2(40, 0), steps: 4);
        host.RunFrames(20);
        var stage = Live<StageView>()!;
        Assert.Equal(RunnerBase.State.Running, stage.runner!.state);
        return stage;
    }

    [Fact]
    public void A_tap_on_the_title_gear_opens_the_settings_over_the_waiting_stage_and_Done_brings_the_title_back()
    {
        using var host = Game();
        // Kept from before the settings open, to show at the end that the same stage is still
        // there and was not rebuilt.
        var stage = Live<StageView>()!;
        var settings = OpenFromTitle(host);
        Assert.False(stage.runner!.IsStarted);

        // the screen's dim takes every touch meant for the stage below
        host.Drag(Centre, Centre + new Vector2(200, 0), steps: 5);
        Assert.False(stage.runner.IsStarted);

        Tap(host, settings.doneButton!);
        host.Frame();
        Assert.Null(Live<SettingsView>());
        Assert.NotNull(Live<TitleScreenView>());
        Assert.Same(stage, Live<StageView>());
        Assert.False(stage.runner.IsStarted);
    }

    [Fact]
    public void A_drag_that_begins_on_the_gear_starts_the_run_and_steers_exactly_as_one_from_the_middle()
    {
        // The start point comes as a function because the gear can be measured only once Game()
        // has built the title. Each call has its own host, closed on return, so the two drags
        // cannot affect each other.
        float Steered(Func<Vector2> from)
        {
            using var host = Game();
            var start = from();
            host.Drag(start, start + new Vector2(-120, 0), steps: 6);
            host.RunFrames(5);
            // A drag that began on the gear must not count as a tap on it: no settings open, and
            // the title is gone because the run started.
            Assert.Null(Live<SettingsView>());
            Assert.Null(Live<TitleScreenView>());
            var runner = Live<StageView>()!.runner!;
            Assert.True(runner.IsStarted);
            return runner.lane;
        }

        float fromGear = Steered(GearCentre), fromMiddle = Steered(() => Centre);
        Assert.Equal(fromMiddle, fromGear);
        // Equal lanes alone would also pass if neither drag had steered at all.
        Assert.NotEqual(0f, fromGear);
    }

    [Fact]
    public void The_self_player_plays_the_same_with_the_gear_on_the_title()
    {
        // it presses in the middle, well away from the gear: its stages end as they always did
        using var game = new Project.AutoPlay.AutoPlayedGame(seed: 1, stageLimit: 2);
        // The limit turns a self player that gets stuck into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 20000 && game.Log.Ended < 2; i++) game.Frame();
        Assert.Equal(2, game.Log.Ended);
        Assert.Null(Live<SettingsView>());
    }

    [Fact]
    public void From_the_pause_dialog_the_settings_keep_the_run_frozen_and_the_dialog_comes_back_when_they_close()
    {
        using var host = Game();
        var stage = StartRun(host);
        // During a run Escape opens the pause dialog; on the title the same key opens the
        // settings.
        host.Input.TapKey(Key.Escape);
        host.Frame();
        var pause = Live<PopupView>()!;
        Tap(host, DialogButton(pause, PauseMenu.SettingsButtonText));
        host.Frame();
        Assert.NotNull(Live<SettingsView>());
        Assert.Null(Live<PopupView>());

        // Taken with the settings open and compared twice: after 30 frames under them, and after
        // 10 more under the dialog that returns. Any movement of the runner in between fails the
        // test.
        float progress = stage.runner!.Progress;
        host.RunFrames(30);
        Assert.Equal(progress, stage.runner.Progress);
        Assert.Equal(0f, Time.TimeScale);

        host.Input.TapKey(Key.Escape);   // closes the settings only: the run stays paused under its dialog again
        host.Frame();
        host.Frame();
        Assert.Null(Live<SettingsView>());
        // Looked up again, because no live dialog was left while the settings were open.
        var again = Live<PopupView>()!;
        Assert.Equal(PauseMenu.TitleText, again.titleText!.Value);
        host.RunFrames(10);
        Assert.Equal(progress, stage.runner.Progress);

        Tap(host, DialogButton(again, "Resume"));
        host.RunFrames(10);
        Assert.True(stage.runner.Progress > progress);
    }

    [Fact]
    public void Volumes_set_by_drag_and_by_keys_are_heard_at_once_stored_and_read_back_by_a_new_world()
    {
        // The random name keeps test runs from sharing stored settings.
        var folder = Path.Combine(Path.GetTempPath(), "shoal-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host must be closed before the second opens on the folder, so that the
            // values checked there come from storage and not from a world still running.
            using (var host = Game(folder))
            {
                var stage = Live<StageView>()!;
                host.Input.TapKey(Key.Escape);   // the title's key for the settings
                host.Frame();
                var settings = Live<SettingsView>()!;
                var music = settings.musicSlider!;
                var rect = music.GetComponent<RectTransform>()!.GetScreenRect();
                var y = rect.Center.Y;
                // The pointer goes from 90% to 30% of the slider's width, and the value follows it
                // to about 0.3. The slider has to equal the global volume straight away, while the
                // screen is still open.
                host.Drag(new Vector2(rect.X + rect.Width * 0.9f, y), new Vector2(rect.X + rect.Width * 0.3f, y), steps: 6);
                Assert.InRange(music.Value, 0.29f, 0.31f);
                Assert.Equal(music.Value, SoundManager.GlobalMusicVolume);
                Assert.Equal("30%", settings.musicValue!.Value);

                // down to the sound slider; three presses of left take it to 70%, right once to 80%
                host.Input.TapKey(Key.Down);
                host.Frame();
                Assert.Same(settings.soundSlider, settings.Focused);
                // One frame for each key makes each press one step of a tenth: 1.0 goes to 0.9,
                // 0.8, 0.7 and back to 0.8. Such steps are not exact in floats, so the checks
                // below compare three decimals.
                foreach (var key in new[] { Key.Left, Key.Left, Key.Left, Key.Right })
                {
                    host.Input.TapKey(key);
                    host.Frame();
                }
                Assert.Equal(0.8f, settings.soundSlider!.Value, 3);
                Assert.Equal(0.8f, SoundManager.GlobalSoundsVolume, 3);
                // the change was heard as a gate's chime, at the new level from the next frame
                host.Frame();
                var chime = FindChime();
                Assert.NotNull(chime);
                // 0.55 scaled by the sound volume of 0.8 gives 0.44.
                Assert.Equal(0.55f * 0.8f, chime.Volume, 3);
                // the arrows changed a volume, not the lane: the stage below still waits
                Assert.False(stage.runner!.IsStarted);

                host.RunFrames(120);   // the ambience has faded in: its source plays at the new volume
                var source = SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!;
                Assert.Equal(MusicNames.Ambient, source.Clip!.Name);
                // With the music slider near 0.3 the product is near 0.24, so the source may play
                // at about 0.23 to 0.25.
                Assert.InRange(source.Volume, 0.8f * music.Value - 0.01f, 0.8f * music.Value + 0.01f);

                host.Input.TapKey(Key.Escape);
                host.Frame();
                Assert.Null(Live<SettingsView>());
            }

            using (var again = Game(folder))
            {
                // Read before the settings are opened: the stored volumes must already apply when
                // the game starts, not only once the screen shows them.
                Assert.InRange(SoundManager.GlobalMusicVolume, 0.29f, 0.31f);
                Assert.Equal(0.8f, SoundManager.GlobalSoundsVolume, 3);
                var settings = OpenFromTitle(again);
                Assert.Equal(SoundManager.GlobalMusicVolume, settings.musicSlider!.Value);
                Assert.Equal("80%", settings.soundValue!.Value);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A source counts only while it is playing the gate clip, so the search must come before the
    /// chime ends. It returns null when none is playing.
    /// </summary>
    private static AudioSource? FindChime()
    {
        AudioSource? found = null;
        foreach (var source in EngineObject.FindObjectOfType<SoundManager>()!.SceneObject.GetComponents<AudioSource>())
            if (source.IsPlaying && source.Clip?.Name == SoundNames.Gate) found = source;
        return found;
    }

    [Fact]
    public void A_volume_set_when_the_window_closes_under_the_open_screen_is_kept()
    {
        var folder = Path.Combine(Path.GetTempPath(), "shoal-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = Game(folder))
            {
                var settings = OpenFromTitle(host);
                // No key moves the focus first: the screen opens with the music slider focused, so
                // one press of left takes it from 1.0 to 0.9.
                host.Input.TapKey(Key.Left);
                host.Frame();
                Assert.Equal(0.9f, settings.musicSlider!.Value, 3);
                // The world quits with the settings still open, so the volume has to be stored
                // without the screen being closed by the player.
                host.World.Quit();
            }
            // The host needs no name: it only has to be open while the static volume is read.
            using (Game(folder))
                Assert.Equal(0.9f, SoundManager.GlobalMusicVolume, 3);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_keys_move_between_the_controls_toggle_and_press_them_and_Esc_closes()
    {
        using var host = Game();
        host.Input.TapKey(Key.Escape);
        host.Frame();
        var settings = Live<SettingsView>()!;
        Assert.Same(settings.musicSlider, settings.Focused);
        Assert.True(settings.focusMarks[0].ActiveSelf);

        var visited = new List<Selectable?>();
        // There are six controls, so the sixth Tab wraps round to the music slider, where the
        // focus began.
        for (int i = 0; i < 6; i++)
        {
            host.Input.TapKey(Key.Tab);
            host.Frame();
            visited.Add(settings.Focused);
        }
        Assert.Equal(new Selectable?[] { settings.soundSlider, settings.muteToggle, settings.fullscreenToggle, settings.startOverButton, settings.doneButton, settings.musicSlider }, visited);
        Assert.True(settings.focusMarks[0].ActiveSelf);
        // The marks follow the order of the controls, so index 5 belongs to the Done button, which
        // lost the focus on the last Tab.
        Assert.False(settings.focusMarks[5].ActiveSelf);

        for (int i = 0; i < 3; i++)
        {
            host.Input.TapKey(Key.Up);   // round the end, back up to fullscreen
            host.Frame();
        }
        Assert.Same(settings.fullscreenToggle, settings.Focused);
        // Enter and the gamepad's South button both press the focused control: the first turns
        // fullscreen on, the second turns it off again.
        host.Input.TapKey(Key.Enter);
        host.Frame();
        Assert.True(host.Window.Fullscreen);   // the host's window was asked
        host.Input.TapButton(GamepadButton.South);
        host.Frame();
        Assert.False(host.Window.Fullscreen);

        // start over asks; Esc answers the question only, the settings stay
        host.Input.TapKey(Key.Down);
        host.Frame();
        host.Input.TapKey(Key.Enter);
        host.Frame();
        Assert.NotNull(settings.Confirmation);
        host.Input.TapKey(Key.Escape);
        host.Frame();
        host.Frame();
        Assert.Null(settings.Confirmation);
        Assert.Same(settings, Live<SettingsView>());

        // With the question gone, the same key now closes the settings.
        host.Input.TapKey(Key.Escape);
        host.Frame();
        Assert.Null(Live<SettingsView>());
        Assert.NotNull(Live<TitleScreenView>());
    }

    /// <summary>
    /// Where the settings are opened from: the title, with a waiting stage below, or the pause
    /// dialog, with a run frozen in the middle.
    /// </summary>
    public enum Opener { Title, Pause }

    [Theory]
    [InlineData(Opener.Title, false)]
    [InlineData(Opener.Title, true)]
    [InlineData(Opener.Pause, false)]
    [InlineData(Opener.Pause, true)]
    public void Start_over_asks_first_cancel_keeps_the_progress_and_confirm_resets_it_to_stage_one(Opener opener, bool confirm)
    {
        var folder = Path.Combine(Path.GetTempPath(), "shoal-startover-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host only fills the storage and never builds the start scene. Character 1 joins
            // the one already unlocked, which makes the two that the cancel case expects.
            using (new HeadlessHost(content: GameContent.Register, dataDirectory: folder))
            {
                DataManager<LocalData>.StartRealMode();
                DataManager<LocalData>.Data.stage = 7;
                DataManager<LocalData>.Data.unlockedChar.Add(1);
                DataManager<LocalData>.Save();
            }

            // Disposed on leaving the try block, so before the finally block deletes the folder,
            // also on the early return of the cancel case.
            using var host = Game(folder);
            // Shows that the stored stage was loaded; otherwise ending at stage 1 would prove
            // nothing.
            Assert.Equal("Stage 7", Live<TitleScreenView>()!.stageText!.Value);
            var before = Live<StageView>()!;
            SettingsView settings;
            if (opener == Opener.Title) settings = OpenFromTitle(host);
            else
            {
                before = StartRun(host);
                host.Input.TapKey(Key.Escape);
                host.Frame();
                Tap(host, DialogButton(Live<PopupView>()!, PauseMenu.SettingsButtonText));
                host.Frame();
                settings = Live<SettingsView>()!;
            }

            Tap(host, settings.startOverButton!);
            var ask = Live<PopupView>()!;
            Assert.Equal(SettingsView.StartOverTitle, ask.titleText!.Value);
            Assert.NotNull(settings.Confirmation);
            Tap(host, DialogButton(ask, confirm ? SettingsView.StartOverConfirm : SettingsView.StartOverCancel));
            host.RunFrames(2);

            // Runs after the two frames in which the answer takes effect. The next read of Data
            // then has to load from storage, so a reset that was never saved would still show
            // stage 7.
            DataManager<LocalData>.Clear();   // what is stored, not what is in memory
            var stored = DataManager<LocalData>.Data;
            Assert.Null(settings.Confirmation);
            Assert.True(ask.IsDisposed);
            if (!confirm)
            {
                Assert.Equal((7, 2), (stored.stage, stored.unlockedChar.Count));
                Assert.Same(settings, Live<SettingsView>());
                Assert.Same(before, Live<StageView>());
                return;
            }
            // Confirming puts back the first stage and character 0, and leaves only character 0
            // unlocked.
            Assert.Equal((1, 0), (stored.stage, stored.currentChar));
            Assert.Equal([0], stored.unlockedChar);
            Assert.Null(Live<SettingsView>());
            Assert.True(before.SceneObject.IsDestroyed);
            // The old stage has to be replaced, not joined by a second one: exactly one stage and
            // one title are live.
            Assert.Equal(1, LiveCount<StageView>());
            Assert.Equal(1, LiveCount<TitleScreenView>());
            Assert.Equal("Stage 1", Live<TitleScreenView>()!.stageText!.Value);
            var fresh = Live<StageView>()!;
            Assert.Equal(RunnerBase.State.Wait, fresh.runner!.state);
            // Coming from the pause dialog, time stood still at scale 0. Unless that and the pause
            // itself are undone, the new stage would be frozen too.
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(EngineObject.FindObjectOfType<PauseMenu>()!.IsPaused);

            // and the new stage 1 plays: a drag starts it
            host.Drag(Centre, Centre + new Vector2(30, 0), steps: 3);
            host.Frame();
            Assert.True(fresh.runner.IsStarted);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
