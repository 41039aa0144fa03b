/*
 * Plays one-shot sounds and music through raylib, or hands each call to a silent device when no
 * sound card opened. Load stores a clip and returns a handle into the clip list; PlaySound rotates
 * through that clip's voices, while PlayMusic binds a clip to a numbered voice from CreateVoice.
 * Update has to run regularly, since it feeds streams, restarts looping sounds and notices when
 * music has ended. Dispose frees the clips before it closes the device.
 */
using Quorvex.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Sound through raylib. Without a sound card every call goes to a silent recording device instead, because
/// several raylib audio calls crash without one (aliasing an invalid sound does).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Voices per one-shot clip: enough for a burst of the same sound to overlap.</summary>
    public const int AliasesPerSound = 4;

    /// <summary>
    /// Set only in the constructor; null means that the real device is open.
    /// </summary>
    private readonly RecordingAudioDevice? silent;
    /// <summary>
    /// A clip's handle is its index plus one, so entries must not be removed or reordered while the
    /// device is in use.
    /// </summary>
    private readonly List<ClipData> clips = new();
    private readonly List<VoiceData> voices = new();

    public RaylibAudioDevice(EngineLog log)
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            silent = new RecordingAudioDevice();
            log.Warning("No audio device; the game runs silently.");
        }
    }

    public bool IsReady => silent is null;

    /// <summary>The silent device in use when no sound card opened, else null.</summary>
    public RecordingAudioDevice? Fallback => silent;

    /// <summary>
    /// Sounds are made from the checked bytes; a music stream reads its (checked) file as it plays, so that
    /// a long track is not held in memory.
    /// </summary>
    public AudioClip Load(string name, string path, byte[] data, float lengthSeconds, bool streamed)
    {
        // The given length serves only the silent device; below, it is measured from the loaded
        // sound.
        if (silent is not null)
            return silent.Load(name, path, data, lengthSeconds, streamed);
        var full = Path.GetFullPath(path);
        var clip = new ClipData(full) { Content = streamed ? [] : data, Extension = SoundFile.Extension(data) };
        float length;
        if (streamed)
        {
            clip.Music = LoadMusicStream(full);
            if (!IsMusicValid(clip.Music))
                throw new InvalidDataException($"Sound file cannot be loaded: {full}");
            length = GetMusicTimeLength(clip.Music);
        }
        else
        {
            LoadSoundVoices(clip);
            // Frames over sample rate: 88,200 frames at 44,100 Hz last 2 seconds. The lower bound
            // of 1 avoids dividing by zero.
            length = clip.Sounds[0].FrameCount / (float)Math.Max(1u, clip.Sounds[0].Stream.SampleRate);
        }

        // Added before Count is read, so the first clip gets handle 1 and 0 stays invalid. A clip
        // that failed to load has thrown by now and takes no handle.
        clips.Add(clip);
        return new AudioClip(name, full, clips.Count, length, streamed);
    }

    /// <summary>
    /// Decodes the clip's bytes into one sound and makes aliases that share its samples, each with
    /// its own play position. The encoded bytes are dropped after decoding, and Sounds is set last,
    /// once the sound has proved valid.
    /// </summary>
    private static void LoadSoundVoices(ClipData data)
    {
        var wave = LoadWaveFromMemory(data.Extension, data.Content);
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        data.Content = [];
        if (!IsSoundValid(sound))
            throw new InvalidDataException($"Sound file cannot be loaded: {data.Path}");
        var voices = new Sound[AliasesPerSound];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
            voices[i] = LoadSoundAlias(sound);
        data.Sounds = voices;
    }

    public void PlaySound(AudioClip clip, float volume)
    {
        if (silent is not null)
        {
            silent.PlaySound(clip, volume);
            return;
        }

        if (Find(clip) is not { } data)
            return;
        if (data.Sounds.Length == 0)
            LoadSoundVoices(data);

        // PlaySound on a playing sound restarts it; a free alias overlaps instead, else the oldest restarts.
        var pick = -1;
        for (var i = 0; i < data.Sounds.Length; i++)
        {
            // Starts at NextVoice and wraps round: with 4 voices and NextVoice at 2, the order is
            // 2, 3, 0, 1.
            var k = (data.NextVoice + i) % data.Sounds.Length;
            if (!IsSoundPlaying(data.Sounds[k]))
            {
                pick = k;
                break;
            }
        }

        if (pick < 0)
            pick = data.NextVoice;
        // Moving past the voice just used leaves NextVoice at the one started longest ago when all
        // are busy: after 0, 1, 2 and 3, a fifth sound restarts 0.
        data.NextVoice = (pick + 1) % data.Sounds.Length;
        var s = data.Sounds[pick];
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        // Qualified because this class's own PlaySound hides the statically imported one.
        Raylib_cs.Raylib.PlaySound(s);
    }

    public int CreateVoice()
    {
        if (silent is not null)
            return silent.CreateVoice();
        voices.Add(new VoiceData());
        return voices.Count - 1;
    }

    public void PlayMusic(int voice, AudioClip clip, float volume, bool loop)
    {
        if (silent is not null)
        {
            silent.PlayMusic(voice, clip, volume, loop);
            return;
        }

        // An unknown clip or voice is ignored without stopping what plays now.
        if (Find(clip) is not { } data || voice < 0 || voice >= voices.Count)
            return;
        var v = voices[voice];
        // Must come before Clip is replaced, because StopVoice finds what to stop through it.
        StopVoice(v);
        v.Clip = data;
        v.Loop = loop;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Playing = true;
        if (data.Sounds.Length == 0 && !IsMusicValid(data.Music))
            LoadSoundVoices(data);
        if (IsMusicValid(data.Music))
        {
            // Music is a field of a class, so this changes the stored struct that Update later
            // passes to raylib.
            data.Music.Looping = loop;
            SeekMusicStream(data.Music, 0f);
            Raylib_cs.Raylib.SetMusicVolume(data.Music, v.Volume);
            PlayMusicStream(data.Music);
        }
        else
        {
            SetSoundVolume(data.Sounds[0], v.Volume);
            Raylib_cs.Raylib.PlaySound(data.Sounds[0]);
        }
    }

    public void SetMusicVolume(int voice, float volume)
    {
        if (silent is not null)
        {
            silent.SetMusicVolume(voice, volume);
            return;
        }

        // A voice that has not been given a clip yet ignores the volume; PlayMusic brings its own.
        if (voice < 0 || voice >= voices.Count || voices[voice].Clip is not { } data)
            return;
        var v = voices[voice];
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (IsMusicValid(data.Music))
            Raylib_cs.Raylib.SetMusicVolume(data.Music, v.Volume);
        else
            SetSoundVolume(data.Sounds[0], v.Volume);
    }

    public void StopMusic(int voice)
    {
        if (silent is not null)
        {
            silent.StopMusic(voice);
            return;
        }

        if (voice >= 0 && voice < voices.Count)
            StopVoice(voices[voice]);
    }

    public bool IsMusicPlaying(int voice)
    {
        if (silent is not null)
            return silent.IsMusicPlaying(voice);
        // Reports the flag, not raylib's state, so a track that has ended counts as playing until
        // the next Update.
        return voice >= 0 && voice < voices.Count && voices[voice].Playing;
    }

    /// <summary>
    /// The delta matters only to the silent device; here a call with 0 still feeds the streams,
    /// which the platform relies on between image uploads.
    /// </summary>
    public void Update(float unscaledDelta)
    {
        if (silent is not null)
        {
            silent.Update(unscaledDelta);
            return;
        }

        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Playing || v.Clip is not { } data)
                continue;
            if (IsMusicValid(data.Music))
            {
                // Streams only play while they are fed.
                UpdateMusicStream(data.Music);
                if (!IsMusicStreamPlaying(data.Music))
                    v.Playing = false;
            }
            else if (!IsSoundPlaying(data.Sounds[0]))
            {
                // A sound has no loop setting of its own as a stream does, so it is started again
                // at the first Update after it ends.
                if (v.Loop)
                    Raylib_cs.Raylib.PlaySound(data.Sounds[0]);
                else
                    v.Playing = false;
            }
        }
    }

    /// <summary>
    /// The Playing check keeps an idle voice from stopping its old clip while something else plays
    /// it. Clip stays set afterwards.
    /// </summary>
    private static void StopVoice(VoiceData v)
    {
        if (v.Playing && v.Clip is { } data)
        {
            if (IsMusicValid(data.Music))
                StopMusicStream(data.Music);
            else if (data.Sounds.Length > 0)
                StopSound(data.Sounds[0]);
        }

        v.Playing = false;
    }

    /// <summary>
    /// Turns a handle into an index: with 3 clips, handle 3 gives index 2, while 0 and 4 give null.
    /// </summary>
    private ClipData? Find(AudioClip clip) => clip.Handle > 0 && clip.Handle <= clips.Count ? clips[clip.Handle - 1] : null;

    public void Dispose()
    {
        if (silent is not null)
            return;
        foreach (var v in voices)
            StopVoice(v);
        foreach (var c in clips)
        {
            if (IsMusicValid(c.Music))
                UnloadMusicStream(c.Music);
            // Aliases borrow the samples of sound 0, so they go first and the sound that owns the
            // samples goes last.
            for (var i = c.Sounds.Length - 1; i >= 1; i--)
                UnloadSoundAlias(c.Sounds[i]);
            if (c.Sounds.Length > 0)
                UnloadSound(c.Sounds[0]);
        }

        clips.Clear();
        CloseAudioDevice();
    }

    /// <summary>
    /// Holds either a stream in Music or decoded voices in Sounds. An unset Music fails
    /// IsMusicValid, which is how the methods tell the two apart.
    /// </summary>
    private sealed class ClipData
    {
        public ClipData(string path)
        {
            Path = path;
        }

        public string Path { get; }
        public byte[] Content = [];
        public string Extension = ".wav";
        public Music Music;
        public Sound[] Sounds = [];
        public int NextVoice;
    }

    /// <summary>
    /// One music channel, which only refers to its clip; the raylib resources belong to ClipData
    /// and outlast a change of track.
    /// </summary>
    private sealed class VoiceData
    {
        public ClipData? Clip;
        public bool Loop;
        public bool Playing;
        public float Volume = 1f;
    }
}
