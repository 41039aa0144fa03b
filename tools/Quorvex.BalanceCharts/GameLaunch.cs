/*
 * Turns a path to the built game into a command that can be run, and reads the data and font that
 * lie beside it. Find settles the form of the command and the folder, then RunAsync starts one
 * process per call and throws when it fails. The two static readers take a path and need no
 * instance, so charts can be drawn with no game to start.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Quorvex.BalanceCharts;

/// <summary>How to start the built game: `dotnet` on its dll, or its own executable.</summary>
internal sealed class GameLaunch
{
    private readonly string program;
    /// <summary>
    /// Null when the program is the game's own executable; otherwise it goes in as the first
    /// argument, ahead of the game's own.
    /// </summary>
    private readonly string? dll;

    private GameLaunch(string program, string? dll, string folder)
    {
        this.program = program;
        this.dll = dll;
        Folder = folder;
    }

    public string Folder { get; }

    public static GameLaunch? Find(string? path)
    {
        if (path is null)
            return null;
        path = Path.GetFullPath(path);
        if (Directory.Exists(path))
        {
            // In a folder the dll wins over the executable when both are there.
            var inside = Path.Combine(path, "Quorvex.Desktop.dll");
            if (File.Exists(inside))
                return new GameLaunch("dotnet", inside, path);
            var executable = Path.Combine(path, OperatingSystem.IsWindows() ? "Quorvex.Desktop.exe" : "Quorvex.Desktop");
            return File.Exists(executable) ? new GameLaunch(executable, null, path) : null;
        }

        if (!File.Exists(path))
            return null;
        var folder = Path.GetDirectoryName(path)!;
        return path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new GameLaunch("dotnet", path, folder) : new GameLaunch(path, null, folder);
    }

    public async Task RunAsync(IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll is not null)
            start.ArgumentList.Add(dll);
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + program);
        // Both reads start before the wait: a child that fills a pipe nobody drains would block,
        // and the wait would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().ConfigureAwait(false);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game exited with {process.ExitCode}: {string.Join(' ', arguments)}\n"
                + await output.ConfigureAwait(false) + await error.ConfigureAwait(false));
        }
    }

    /// <summary>The depths where the strata begin (after the first, at 0), from the game's designer data; empty when it has none.</summary>
    public static IReadOnlyList<double> StrataDepths(string? gamePath)
    {
        if (gamePath is null)
            return [];
        // A path that is not an existing folder is taken as a file, and its parent folder is used.
        var folder = Directory.Exists(gamePath) ? gamePath : Path.GetDirectoryName(Path.GetFullPath(gamePath))!;
        var file = Path.Combine(folder, "assets", "data", "strata", "Strata.json");
        if (!File.Exists(file))
            return [];
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // Depths keep the order of the file; 0, 50, 120 gives 50, 120.
        return doc.RootElement.GetProperty("strata").EnumerateArray().Select(s => s.GetProperty("depth").GetDouble()).Where(d => d > 0).ToList();
    }

    /// <summary>The game's own font, so the charts need no system fonts; null when it is not beside the game.</summary>
    public static string? FontFile(string? gamePath)
    {
        if (gamePath is null)
            return null;
        var folder = Directory.Exists(gamePath) ? gamePath : Path.GetDirectoryName(Path.GetFullPath(gamePath))!;
        var fonts = Path.Combine(folder, "assets", "fonts");
        // Sorted by name, so the pick does not hang on the order in which the file system lists
        // the fonts.
        return Directory.Exists(fonts) ? Directory.GetFiles(fonts, "*.ttf").Order(StringComparer.Ordinal).FirstOrDefault() : null;
    }
}
