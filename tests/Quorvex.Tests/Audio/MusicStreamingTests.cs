/*
 * Checks which audio clips are streamed and which stay in memory: first on the shipped data as the
 * running game holds it, then on two hand-built clips passed to the designer check.
 */
using Quorvex.Audio;
using Quorvex.Engine;
using Quorvex.Engine.Audio;
using Quorvex.Menu;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Audio;

public sealed class MusicStreamingTests
{
    [Fact]
    public void The_shipped_data_streams_the_two_tracks_and_keeps_every_sound_effect_in_memory()
    {
        using var game = new GameHarness();
        game.WaitForState<MenuState>();
        var audio = game.Controller.AudioManager;

        Assert.True(audio.MenuMusic.Clip!.Streamed);
        Assert.True(audio.GameMusic.Clip!.Streamed);
        var effects = audio.GetComponent<AudioClipNameMap>()!.Clips;
        Assert.NotEmpty(effects);
        // The effect's name is the failure message, so a streamed one is identified at once. All
        // passes on an empty list, which is why NotEmpty comes first.
        Assert.All(effects, e => Assert.False(e.Clip!.Streamed, e.Name));
    }

    [Fact]
    public void A_streamed_sound_effect_is_a_designer_error()
    {
        using var log = new EngineLog { WriteToConsole = false };
        var errors = new List<string>();
        log.Written += (level, text) =>
        {
            if (level == LogLevel.Error)
                errors.Add(text);
        };

        // The list must hold exactly this clip's message, so the short one, built without the
        // streamed argument, has to pass silently.
        new NameMappedAudioClip { Name = "SfxLong", Clip = new AudioClip("long", "sounds/long.wav", 1, 30f, streamed: true) }.OnValidate(log);
        new NameMappedAudioClip { Name = "SfxShort", Clip = new AudioClip("short", "sounds/short.wav", 2, 0.2f) }.OnValidate(log);

        Assert.Equal(["Sound SfxLong is streamed, but a sound effect plays overlapping copies from memory; remove \"stream\"."], errors);
    }
}
