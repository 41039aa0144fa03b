namespace Quorvex.Engine.Data;

/// <summary>Where designers find a kind in the create menu, its default file name and its data folder.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CreateAssetAttribute : Attribute
{
    public CreateAssetAttribute(string menuPath, string fileName, string folder)
    {
        MenuPath = menuPath;
        FileName = fileName;
        Folder = folder;
    }

    public string MenuPath { get; }
    public string FileName { get; }
    public string Folder { get; }
}
