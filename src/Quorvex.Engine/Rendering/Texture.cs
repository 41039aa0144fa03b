namespace Quorvex.Engine.Rendering;

/// <summary>A texture owned by the backend: its renderer's 1-based handle; Id 0 means none (made outside a renderer).</summary>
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
