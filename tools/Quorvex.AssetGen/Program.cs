namespace Quorvex.AssetGen;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(SkiaSharp.SKImageInfo.PlatformColorType);
        return args.Length;
    }
}
