namespace Quorvex.Engine.Audio;

/// <summary>A sound or music clip owned by the audio device.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, int handle, float lengthSeconds, bool streamed = false)
    {
        Name = name;
        Path = path;
        Handle = handle;
        LengthSeconds = lengthSeconds;
        Streamed = streamed;
    }

    public string Name { get; }
    public string Path { get; }
    public int Handle { get; }
    public float LengthSeconds { get; }

    /// <summary>Plays from its file as it goes (a long track) rather than from memory; its data declares it.</summary>
    public bool Streamed { get; }

    public override string ToString() => Name;
}
