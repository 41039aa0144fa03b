namespace Quorvex.Engine.Rendering;

/// <summary>A texture owned by the backend; Id 0 means none (headless without pixels).</summary>
public sealed class Texture
{
    public Texture(string path, int id, int width, int height)
    {
        Path = path;
        Id = id;
        Width = width;
        Height = height;
    }

    public string Path { get; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
}
