namespace Quorvex.Engine.Audio;

/// <summary>A sound or music clip owned by the audio device.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, int handle, float lengthSeconds)
    {
        Name = name;
        Path = path;
        Handle = handle;
        LengthSeconds = lengthSeconds;
    }

    public string Name { get; }
    public string Path { get; }
    public int Handle { get; }
    public float LengthSeconds { get; }

    public override string ToString() => Name;
}
