using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Audio;

/// <summary>Our check of a sound file by its content: WAV and Ogg Vorbis are played, nothing else.</summary>
public static class SoundFile
{
    /// <summary>
    /// The sound's length in seconds; throws <see cref="AssetFileException"/>. The name's extension must say
    /// what the content is: a streamed track is decoded by raylib from its file, which goes by the name.
    /// </summary>
    public static float Check(ReadOnlySpan<byte> data, string file)
    {
        if (IsWav(data))
        {
            RequireExtension(file, ".wav", "a WAV sound");
            return WavFile.Check(data, file).LengthSeconds;
        }

        if (IsOgg(data))
        {
            RequireExtension(file, ".ogg", "an Ogg Vorbis sound");
            return OggFile.Check(data, file).Seconds;
        }

        throw new AssetFileException(file, "not a WAV or Ogg Vorbis sound");
    }

    /// <summary>The extension raylib picks its decoder by, from the content we checked.</summary>
    public static string Extension(ReadOnlySpan<byte> data) => IsOgg(data) ? ".ogg" : ".wav";

    private static bool IsWav(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("RIFF"u8);

    private static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    private static void RequireExtension(string file, string extension, string content)
    {
        var named = Path.GetExtension(file);
        if (named.Equals(extension, StringComparison.OrdinalIgnoreCase))
            return;
        var name = named.Length == 0 ? "its name has no extension" : $"it is named {named}";
        throw new AssetFileException(file, $"it holds {content} but {name}; name it {extension} (the player decodes a file by its name)");
    }
}
