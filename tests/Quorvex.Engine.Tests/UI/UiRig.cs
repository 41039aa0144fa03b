/*
 * Runs UI tests without a window: the constructor builds an engine on the headless platform over a
 * fresh temp directory and gives it one canvas, which is the parent of each element that names no
 * other. The input methods write the pending state of the platform and then run a frame, so the
 * engine has processed the input by the time the call returns. Dispose closes the engine and the
 * log before it removes the directory.
 */
using Quorvex.Engine.Headless;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Tests.UI;

/// <summary>A headless engine with one canvas, and a finger that works in canvas pixels.</summary>
public sealed class UiRig : IDisposable
{
    private readonly string dir;

    public UiRig()
    {
        dir = Path.Combine(Path.GetTempPath(), "quorvex-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Log = new EngineLog { WriteToConsole = false };
        Engine = new Engine(new HeadlessPlatform(), Log, new DataFolder(dir), new AssetFolder(dir), new RandomSource(1), new BuildInfo(false, false));
        Engine.Ui.DefaultFont = new Font("test.ttf", 1, 32);
        Canvas = Engine.World.Create("Canvas");
        Canvas.AddComponent<RectTransform>();
        Canvas.AddComponent<Canvas>();
    }

    public Engine Engine { get; }
    public EngineLog Log { get; }
    public GameObject Canvas { get; }
    public HeadlessPlatform Platform => (HeadlessPlatform)Engine.Platform;

    /// <summary>An element with its top-left corner at (x, y) of its parent, in canvas pixels y down.</summary>
    public GameObject Element(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var go = Engine.World.Create(name, parent ?? Canvas);
        // Anchors and pivot sit at (0, 1), the top-left corner with y up, so y changes sign: an
        // element asked for at (10, 20) is placed at (10, -20).
        go.AddComponent<RectTransform>().Set(new Vec2(0, 1), new Vec2(0, 1), new Vec2(0, 1), new Vec2(x, -y), new Vec2(w, h));
        return go;
    }

    public Button Button(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var go = Element(name, x, y, w, h, parent);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public void Down(float x, float y) => Pointer(true, x, y);

    /// <summary>
    /// Same call as Down: it counts as a move only because the finger was already down in the frame
    /// before.
    /// </summary>
    public void Move(float x, float y) => Pointer(true, x, y);

    public void Up(float x, float y) => Pointer(false, x, y);

    public void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    public void Key(Key key)
    {
        // Press and release each get a frame of their own; set and cleared within one frame, the
        // key would never be seen down.
        Platform.Pending[key] = true;
        Engine.RunFrame();
        Platform.Pending[key] = false;
        Engine.RunFrame();
    }

    private void Pointer(bool down, float x, float y)
    {
        // Worked out anew for each event from the current sizes, so a test may resize the window
        // between two touches.
        var map = CanvasMapping.For(Platform.WindowWidth, Platform.WindowHeight, Engine.Canvas.Width, Engine.Canvas.Height);
        Platform.Pending.PointerDown = down;
        Platform.Pending.PointerPosition = map.CanvasToWindow(new Vec2(x, y));
        Engine.RunFrame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        // A directory that cannot be removed is left behind rather than failing the test.
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
