/*
 * Command-line entry point that regenerates the asset folders or checks the committed ones. Main
 * finds the repository root, reads the options, loads the font and then hands over to either
 * Check.Run or Generate. Generate empties its target folders first and passes one Output through
 * the generators in turn, so they write under the same root.
 */
namespace Quorvex.AssetGen;

public static class Program
{
    private const string Usage = """
        Usage: dotnet run --project tools/Quorvex.AssetGen [-- options]
          (no option)   regenerate assets/sprites, assets/icons, assets/sounds, assets/music and docs/art/contact-sheet.png
          --out DIR     write under DIR instead of the repository root
          --check       regenerate into a temporary folder, compare byte for byte with the committed
                        files, and check the level and length of every WAV; exit 1 on any fault
          --help        show this text
        """;

    /// <summary>
    /// Returns 0 after generating or showing help, 2 on a bad argument, and the result of Check.Run
    /// for a check. Arguments are read left to right, so a bad one placed before --help wins.
    /// </summary>
    public static int Main(string[] args)
    {
        var repo = FindRepo();
        string? outDir = null;
        var check = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help":
                    Console.WriteLine(Usage);
                    return 0;
                case "--check":
                    check = true;
                    break;
                // The guard needs a value to follow; a trailing --out falls through to the default
                // case and exits with 2.
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("Unknown option " + args[i]);
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // The font is read from the repository even when --out sends the results elsewhere.
        Gfx.LoadFont(Path.Combine(repo, "assets", "fonts", "DejaVuSans-Bold.ttf"));
        if (check)
        {
            return Check.Run(repo);
        }

        Generate(outDir ?? repo);
        return 0;
    }

    public static Output Generate(string root)
    {
        // Start from empty folders so a renamed asset leaves no stale file behind.
        foreach (var dir in new[] { "assets/sprites", "assets/sounds", "assets/music", AppIcon.Folder })
        {
            var full = Path.Combine(root, dir);
            if (Directory.Exists(full))
            {
                // The delete is recursive, so anything placed in these folders by hand goes too.
                Directory.Delete(full, true);
            }
        }

        var o = new Output(root);
        Crystals.Generate(o);
        Things.Generate(o);
        Drill.Generate(o);
        Effects.Generate(o);
        Backgrounds.Generate(o);
        Ui.Generate(o);
        AppIcon.Generate(o);
        o.WriteManifest();
        ContactSheet.Write(o);
        Sounds.Generate(o);
        Music.Generate(o);
        Console.WriteLine($"Wrote {o.Files.Count} files under {root}");
        return o;
    }

    private static string FindRepo()
    {
        // The search starts at the working directory, not the program's own folder, and climbs
        // until both markers sit together or no parent is left.
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
            {
                return dir.FullName;
            }

            dir = dir.Parent;
        }

        throw new InvalidOperationException("Run inside the Quorvex repository (no Directory.Build.props with assets/ found upward).");
    }
}
