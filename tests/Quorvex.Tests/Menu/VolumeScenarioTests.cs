/*
 * Drives the real settings page through a game harness and checks each volume change in several
 * places: the audio manager's level, the settings file, the label beside the slider and the events
 * the platform's recorder took from the audio device. Tests open the page with Settings, move a
 * slider by tap, arrow key or pad button, then compare what was recorded with the clip's own
 * volume times the level. Levels run from 0 to 100 in steps of 10 and start at 100 when nothing is
 * stored. Input takes effect as the game is stepped, so changes are stepped through before they
 * are asserted.
 */
using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Input;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;
using Quorvex.Game;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Menu;

/// <summary>
/// The music and sound levels on the settings page, set with the finger, the keys and the pad, as the
/// audio device hears them and as the settings file keeps them.
/// </summary>
public sealed class VolumeScenarioTests
{
    private const string Rows = MenuScreen.Content + "SettingsPanel/";

    private static MenuScreen Settings(Action<KeyValueStore>? settings = null)
    {
        var menu = new MenuScreen(new GameHarness(settings: settings));
        menu.Click("SettingsButton");
        return menu;
    }

    /// <summary>
    /// Opens a second store on the file in the game's data folder, so the answer comes from disk
    /// and not from the running game's memory. A missing key gives -1, which lies outside 0 to 100
    /// and so cannot pass for a stored level of 0.
    /// </summary>
    private static int Stored(GameHarness game, string key) =>
        new KeyValueStore(Path.Combine(game.DataDir, KeyValueStore.DefaultFileName), game.Log).GetInt(key, -1);

    private static AudioManager Audio(GameHarness game) => game.Controller.AudioManager;

    /// <summary>The button's sound at full level: its own volume on the sound source's.</summary>
    private static float FullButtonSound(GameHarness game) =>
        Math.Clamp(Audio(game).SoundSource!.Volume * Audio(game).GetComponent<AudioClipNameMap>()![AudioClipName.Button].Volume, 0f, 1f);

    /// <summary>
    /// Takes the newest event of the kind; Last throws when there is none, so a sound or track must
    /// have been played before this is called.
    /// </summary>
    private static AudioEvent LastOf(GameHarness game, AudioEventKind kind) => game.Platform.Recorder.Events.Last(e => e.Kind == kind);

    /// <summary>The level the music voice plays at now: a track starts, then gets its volume.</summary>
    private static AudioEvent MusicHeard(GameHarness game) =>
        game.Platform.Recorder.Events.Last(e => e.Kind is AudioEventKind.MusicPlay or AudioEventKind.MusicVolume);

    /// <summary>Taps the slider at a share of its width, as a finger would.</summary>
    private static void TapAt(MenuScreen menu, string slider, float share)
    {
        // The share is measured from the slider's left edge: on a slider 200 wide, 0.3 taps 60 to
        // the right of X, at mid height.
        var r = menu.Game.Element(Rows + slider).RequireComponent<RectTransform>().Rect;
        menu.Game.Tap(new Vec2(r.X + (r.Width * share), r.Center.Y));
        menu.Game.Step();
    }

    /// <summary>Moves the keyboard's focus down until it stands on the element.</summary>
    private static void FocusOn(MenuScreen menu, string path)
    {
        var target = menu.Game.Element(path).RequireComponent<Button>();
        // The bound of 30 presses ends the loop when the focus never gets there; the assert after
        // it then fails instead of the test hanging.
        for (var i = 0; i < 30 && menu.Game.Engine.Ui.Focused != target; i++)
            menu.Key(Key.Down);
        Assert.Same(target, menu.Game.Engine.Ui.Focused);
    }

    [Fact]
    public void A_tap_on_the_music_slider_sets_the_level_the_playing_track_is_heard_at_and_stores_it()
    {
        using var menu = Settings();
        var game = menu.Game;
        var track = Audio(game).MenuMusic;
        // The track must be current before MusicHeard is asked, since that needs a recorded music
        // event. With no stored level the track is expected at its own volume, which is level 100.
        game.StepUntil(() => Audio(game).CurrentMusicClip == track.Clip, 600, "the menu music");
        Assert.Equal(track.Volume, MusicHeard(game).Volume, 3);

        TapAt(menu, "MusicVolume", 0.3f);

        Assert.Equal(30, Audio(game).MusicVolume);
        Assert.Equal(30, Stored(game, AudioManager.MusicVolumeKey));
        Assert.Equal("30%", game.Text(Rows + "MusicVolumeValue"));
        var heard = MusicHeard(game);
        // The clip is still the menu track, so the tap changed the voice already playing and did
        // not switch tracks.
        Assert.Equal(track.Clip!.Name, heard.Clip);
        Assert.Equal(track.Volume * 0.3f, heard.Volume, 3);

        // The next track starts at the chosen level too, and the on/off switch stays its own setting.
        Assert.True(Audio(game).PlayMusic);
        menu.Click(MenuScreen.Frame + "CloseButton");
        game.ClickButton(menu.View.StartButton);
        game.WaitForState<GameState>();
        // Until the clip changes, the newest music event can still belong to the menu track, so
        // the wait comes before the volume is compared.
        game.StepUntil(() => Audio(game).CurrentMusicClip == Audio(game).GameMusic.Clip, 600, "the run's music");
        Assert.Equal(Audio(game).GameMusic.Volume * 0.3f, MusicHeard(game).Volume, 3);
    }

    [Fact]
    public void The_arrow_keys_on_the_focused_sound_slider_step_the_level_and_sounds_play_at_it()
    {
        using var menu = Settings();
        var game = menu.Game;
        FocusOn(menu, Rows + "SoundVolume");

        // Three steps of 10 down from the default 100 give 70.
        menu.Key(Key.Left);
        menu.Key(Key.Left);
        menu.Key(Key.Left);
        Assert.Equal(70, Audio(game).SoundVolume);
        Assert.Equal(70, Stored(game, AudioManager.SoundVolumeKey));
        Assert.Equal("70%", game.Text(Rows + "SoundVolumeValue"));

        // Each step plays the button's sound at the new level, so the player hears what they chose.
        var sound = LastOf(game, AudioEventKind.Sound);
        Assert.Equal("Button", sound.Clip);
        Assert.Equal(FullButtonSound(game) * 0.7f, sound.Volume, 3);

        menu.Key(Key.Right);
        Assert.Equal(80, Audio(game).SoundVolume);

        // The level never leaves 0 … 100.
        for (var i = 0; i < 12; i++)
            menu.Key(Key.Right);
        Assert.Equal(100, Audio(game).SoundVolume);
        // Ten presses bring 100 down to 0 and the last two push against the lower end, as the loop
        // before did at the upper end, where two presses took 80 to 100.
        for (var i = 0; i < 12; i++)
            menu.Key(Key.Left);
        Assert.Equal(0, Audio(game).SoundVolume);
        Assert.Equal(0, Stored(game, AudioManager.SoundVolumeKey));
        menu.Click(Rows + "TipsButton");
        Assert.Equal(0f, LastOf(game, AudioEventKind.Sound).Volume);
    }

    [Fact]
    public void The_pad_moves_the_focus_onto_the_music_slider_and_its_d_pad_steps_the_level()
    {
        using var menu = Settings();
        var game = menu.Game;
        var pending = game.Platform.Pending;
        pending.PadConnected = true;
        game.Step();
        var slider = game.Element(Rows + "MusicVolume").RequireComponent<Button>();
        for (var i = 0; i < 30 && game.Engine.Ui.Focused != slider; i++)
        {
            // Each press is down for one step and up for the next, so every round of the loop is a
            // separate press and not one long hold.
            pending[PadButton.DPadDown] = true;
            game.Step();
            pending[PadButton.DPadDown] = false;
            game.Step();
        }

        Assert.Same(slider, game.Engine.Ui.Focused);
        pending[PadButton.DPadLeft] = true;
        game.Step();
        pending[PadButton.DPadLeft] = false;
        game.Step();
        Assert.Equal(90, Audio(game).MusicVolume);
        Assert.Equal(90, Stored(game, AudioManager.MusicVolumeKey));
    }

    /// <summary>
    /// Each row is the stored number and the level used: 250 is cut to 100, -5 is raised to 0, and
    /// 33 goes to the nearest step, 30.
    /// </summary>
    [Theory]
    [InlineData(40, 40)]
    [InlineData(250, 100)]
    [InlineData(-5, 0)]
    [InlineData(33, 30)]
    public void A_stored_level_is_used_from_the_start_kept_in_range_and_on_a_step(int stored, int used)
    {
        using var menu = Settings(s =>
        {
            s.SetInt(AudioManager.MusicVolumeKey, stored);
            s.SetInt(AudioManager.SoundVolumeKey, stored);
        });
        var game = menu.Game;
        var track = Audio(game).MenuMusic;
        game.StepUntil(() => Audio(game).CurrentMusicClip == track.Clip, 600, "the menu music");
        Assert.Equal(track.Volume * used / 100f, MusicHeard(game).Volume, 3);
        Assert.Equal(used, menu.Panel.SettingsPanel.MusicVolumeSlider!.Value);
        Assert.Equal(used + "%", game.Text(Rows + "SoundVolumeValue"));
        menu.Click(Rows + "TipsButton");
        // The button sound is clamped to 0 to 1 at full level first and scaled by the level
        // afterwards, so a level of 40 gives 0.4 of the clamped value.
        Assert.Equal(FullButtonSound(game) * used / 100f, LastOf(game, AudioEventKind.Sound).Volume, 3);
    }
}
