/*
 * Runs animation tests on a real engine with a headless platform, a fixed time step and a
 * temporary folder. A test writes its assets with WriteSprite and WriteAsset, or builds clips in
 * code, puts a controller on an object with Animate and advances time with Frames. Warnings from
 * the log are gathered for checking. Disposing the bed shuts the engine down and removes the
 * folder.
 */
using Quorvex.Engine.Animation;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;

namespace Quorvex.Engine.Tests.Animation;

/// <summary>A headless engine stepping 1/16 s, a time binary floats hold exactly, so boundaries land on frames.</summary>
internal sealed class AnimationTestBed : IDisposable
{
    public const float Step = 1f / 16f;

    public AnimationTestBed()
    {
        // The fresh Guid keeps beds that exist at the same time out of each other's files.
        Folder = Path.Combine(Path.GetTempPath(), "quorvex-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log = new EngineLog { WriteToConsole = false };
        Log.Written += (level, text) =>
        {
            // Only the Warning level is gathered, so an empty list says nothing about errors.
            if (level == LogLevel.Warning)
                Warnings.Add(text);
        };
        // One folder serves as both data and asset folder, so what the Write methods put there is
        // what the engine loads.
        Engine = new Engine(new HeadlessPlatform(Step), Log, new DataFolder(Folder), new AssetFolder(Folder), new RandomSource(1), new BuildInfo(false, false));
    }

    public string Folder { get; }
    public EngineLog Log { get; }
    public Engine Engine { get; }
    public List<string> Warnings { get; } = new();

    public Animator Animate(AnimatorController controller, string name = "x")
    {
        var go = Engine.World.Create(name);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Engine.RunFrame();
    }

    public static AnimationClip Clip(string name, float length = 1f, bool loop = false) => new(name, length, loop);

    /// <summary>A tiny whole PNG: images are checked in full when they load.</summary>
    public void WriteSprite(string name)
    {
        var path = Path.Combine(Folder, "sprites", name + ".png");
        // Names may hold a slash: "armor/a" needs the folder sprites/armor first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, TinyPng.Encode(4, 4));
    }

    public void WriteAsset(string relative, string text)
    {
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Needs no file on disk, for tests that only compare which sprite is shown.
    /// </summary>
    public static Sprite FakeSprite(string name) => new(name, new Texture(name, 0, 4, 4), 0, 0, 4, 4, new Vec2(0.5f, 0.5f), 100f);

    public void Dispose()
    {
        // The engine goes first, while its log and folder still exist.
        Engine.Dispose();
        Log.Dispose();
        try
        {
            // An IOException here is swallowed, so a folder that cannot be deleted does not fail
            // the test.
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Receives animation events and records them.</summary>
internal sealed class EventProbe : Component
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Runs after the call is recorded, so a test can switch state or disable the animator in the
    /// middle of an event.
    /// </summary>
    public Action<EventProbe>? OnPing { get; set; }

    public void Ping()
    {
        Calls.Add("Ping");
        OnPing?.Invoke(this);
    }

    /// <summary>
    /// Clip events name this method by a string, so renaming it breaks them without a compile
    /// error.
    /// </summary>
    private void Named(string value) => Calls.Add("Named:" + value);

    private void Counted(int value) => Calls.Add("Counted:" + value);

    /// <summary>
    /// The invariant culture writes 1.5 with a point on every machine.
    /// </summary>
    private void Scaled(float value) => Calls.Add("Scaled:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
