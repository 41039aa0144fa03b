using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Audio;

/// <summary>Our check of a sound file by its content: WAV and Ogg Vorbis are played, nothing else.</summary>
public static class SoundFile
{
    /// <summary>The sound's length in seconds ; throws <see cref="AssetFileException"/>.</summary>
    public static float Check(ReadOnlySpan<byte> data, string file)
    {
        if (data.Length >= 4 && data[..4].SequenceEqual("RIFF"u8))
            return WavFile.Check(data, file).LengthSeconds;
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
            return OggFile.Check(data, file).Seconds;

        throw new AssetFileException(file, "not a WAV or Ogg Vorbis sound");
    }

    /// <summary>The extension raylib picks its decoder by, from the content we checked.</summary>
    public static string Extension(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8) ? ".ogg" : ".wav";
}
