/*
 * Runs the whole game to its menu and checks music and sound through AudioManager, its music
 * source and the platform's audio recorder. The switches are stored settings, so some tests seed
 * them before the start and others restart the game on the same data folder. Music changes by
 * fading, so those tests step frames until a volume or clip is reached, while sounds can be
 * checked directly after the call.
 */
using Quorvex.Audio;
using Quorvex.Engine.Audio;
using Quorvex.Menu;
using Quorvex.Tests.Localization;
using Quorvex.Tests.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Audio;

public sealed class AudioManagerTests
{
    /// <summary>
    /// With null nothing is stored, which shows that both switches default to on. The value 2 shows
    /// that only exactly 1 means on, not any non-zero number.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Stored_switches_are_on_only_at_one(int? stored, bool on)
    {
        using var game = new GameHarness(settings: s =>
        {
            if (stored is { } v)
            {
                s.SetInt(AudioManager.PlayMusicKey, v);
                s.SetInt(AudioManager.PlaySoundsKey, v);
            }
        });
        game.WaitForState<MenuState>();
        var audio = game.Controller.AudioManager;
        Assert.Equal(on, audio.PlayMusic);
        Assert.Equal(on, audio.PlaySounds);
        Assert.Equal(on ? "menu" : null, audio.CurrentMusicClip?.Name);
    }

    /// <summary>
    /// Starting from on, one press of each switch leaves it off and two presses bring it back. The
    /// X marks are the inverse of the switches.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_menus_music_and_sound_switches_are_what_the_next_start_plays(int presses, bool on)
    {
        var dir = Path.Combine(Path.GetTempPath(), "qx-audio-switches-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game must be disposed before the second one opens the same folder, so that
            // the second start reads what the first left behind.
            using (var first = new MenuScreen(new GameHarness(dataDir: dir)))
            {
                for (var i = 0; i < presses; i++)
                {
                    first.Click("MusicButton");
                    first.Click("SoundButton");
                }
            }

            // Declared inside the try, so this game is closed before the finally block deletes its
            // folder.
            using var next = new MenuScreen(new GameHarness(dataDir: dir));
            var audio = next.Game.Controller.AudioManager;
            Assert.Equal((on, on), (audio.PlayMusic, audio.PlaySounds));
            Assert.Equal((!on, !on), (next.View.MusicButtonXVisible, next.View.SoundButtonXVisible));
            Assert.Equal(on ? "menu" : null, audio.CurrentMusicClip?.Name);

            // Opening a panel is heard only with sounds on; the report counts what was heard.
            var panelSounds = next.SoundCount("Panel");
            var played = audio.SoundsPlayed;
            next.Click("SettingsButton");
            Assert.Equal(panelSounds + (on ? 1 : 0), next.SoundCount("Panel"));
            Assert.Equal(played + (on ? 1 : 0), audio.SoundsPlayed);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Switching off is gradual, switching on is immediate. After ten steps the source still plays
    /// but is quieter, and it gives up its clip only once the fade is over. The setting is stored
    /// right away, without waiting for the fade.
    /// </summary>
    [Fact]
    public void Music_off_fades_out_and_stops_and_on_again_starts_the_target_at_its_own_volume()
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var audio = game.Controller.AudioManager;
        var source = audio.MusicSource!;
        Assert.Equal(audio.MenuMusic.Volume, source.Volume);

        audio.PlayMusic = false;
        Assert.Equal(0, game.Engine.Settings.GetInt(AudioManager.PlayMusicKey, 1));
        game.Step(10);
        Assert.True(source.IsPlaying);
        Assert.True(source.Volume < audio.MenuMusic.Volume);
        game.StepUntil(() => !source.IsPlaying, 120, "music stopped");
        Assert.Null(source.Clip);

        audio.PlayMusic = true;
        Assert.True(source.IsPlaying);
        Assert.Equal("menu", source.Clip!.Name);
        Assert.Equal(audio.MenuMusic.Volume, source.Volume);
    }

    /// <summary>
    /// The choice of music is remembered while the switch is off. The 120 steps leave time for any
    /// fade or delayed start that would wrongly set the source playing.
    /// </summary>
    [Fact]
    public void Menu_music_chosen_while_music_is_off_starts_only_when_music_is_switched_on()
    {
        using var game = new GameHarness(settings: s => s.SetInt(AudioManager.PlayMusicKey, 0));
        game.WaitForState<MenuState>();
        var audio = game.Controller.AudioManager;
        audio.SetMenuMusic();
        game.Step(120);
        Assert.False(audio.MusicSource!.IsPlaying);
        audio.PlayMusic = true;
        Assert.Equal("menu", audio.CurrentMusicClip?.Name);
    }

    [Fact]
    public void A_change_half_way_through_a_fade_continues_from_the_volume_reached()
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var audio = game.Controller.AudioManager;
        var source = audio.MusicSource!;
        audio.SetGameMusic();
        game.StepUntil(() => source.Volume <= audio.MenuMusic.Volume / 2, 120);
        var reached = source.Volume;
        // Asking again during the fade must not restart it from full volume, which would take
        // about twice as many frames from here.
        audio.SetGameMusic();
        var frames = 0;
        while (source.Clip?.Name != "game")
        {
            game.Step();
            frames++;
        }

        // Volume falls by MusicFadingSpeed per second at 60 steps a second. For example, 0.25
        // reached at a speed of 0.5 takes 0.5 s, or 30 steps, so 28 to 32 would pass. The new clip
        // then starts at its own full volume, with no fade in.
        var expected = reached / audio.MusicFadingSpeed * 60f;
        Assert.InRange(frames, expected - 2, expected + 2);
        Assert.Equal(audio.GameMusic.Volume, source.Volume);
    }

    /// <summary>
    /// Switching sounds off and muting differ. With the switch off nothing reaches the recorder,
    /// while a muted sound is still played and recorded, but at volume 0. That is why the count
    /// rises by one under mute and by another after it.
    /// </summary>
    [Fact]
    public void Sounds_play_by_name_unless_switched_off_and_mute_silences_without_touching_switches()
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var audio = game.Controller.AudioManager;
        var recorder = game.Platform.Recorder;

        audio.PlaySound(AudioClipName.Quest);
        Assert.Equal("Quest", recorder.Events[^1].Clip);
        Assert.Equal(AudioEventKind.Sound, recorder.Events[^1].Kind);

        audio.PlaySounds = false;
        var count = recorder.SoundsPlayed;
        audio.PlaySound(AudioClipName.Quest);
        Assert.Equal(count, recorder.SoundsPlayed);

        audio.PlaySounds = true;
        audio.Mute = true;
        audio.PlaySound(AudioClipName.Crystal);
        Assert.Equal(count + 1, recorder.SoundsPlayed);
        Assert.Equal(0f, recorder.Events[^1].Volume);
        Assert.True(audio.PlaySounds);
        Assert.True(audio.PlayMusic);
        Assert.True(audio.MusicSource!.Mute);
        audio.Mute = false;
        audio.PlaySound(AudioClipName.Crystal);
        Assert.Equal(count + 2, recorder.SoundsPlayed);
        Assert.True(recorder.Events[^1].Volume > 0f);
    }
}
