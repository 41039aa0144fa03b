/*
 * Builds a small scene by hand around LocalRewardedVideoNetwork and its view, so their timing and
 * overlay can be tested without the full game. The constructor creates the objects while the root
 * is inactive, fills both components from JSON and only then activates the root and attaches the
 * recording listener. Tests usually call MakeReady first, act on Network or View, and advance time
 * with Frames, since listener callbacks arrive while frames run. Disposing shuts the engine down
 * before its data folder is deleted.
 */
using System.Text.Json;
using Quorvex.Ads;
using Quorvex.Engine;
using Quorvex.Engine.Data;
using Quorvex.Engine.Headless;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Storage;
using Quorvex.Engine.UI;
using EngineHost = Quorvex.Engine.Engine;

namespace Quorvex.Tests.Ads;

/// <summary>A local network with a bare overlay in an engine of its own: 0.5 s to ready, 1 s videos, 0.1 s frames.</summary>
public sealed class LocalNetworkFixture : IDisposable
{
    public const float Step = 0.1f;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-ads-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The placements argument is spliced into the JSON unquoted, so it must itself be the text of
    /// a JSON array.
    /// </summary>
    public LocalNetworkFixture(string placements = "[\"rewardedVideo\", \"bonus\"]")
    {
        Log = new EngineLog { WriteToConsole = false };
        Engine = new EngineHost(new HeadlessPlatform(Step), Log, new DataFolder(dir), new AssetFolder(dir), new RandomSource(1), new BuildInfo(false, false));
        var root = Engine.World.Create("Video");
        // Keeps the components dormant until their delays and object references are filled in.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        Network = root.AddComponent<LocalRewardedVideoNetwork>();
        View = root.AddComponent<LocalRewardedVideoView>();
        var screen = Engine.World.Create("Screen", root);
        screen.AddComponent<RectTransform>().Fill();
        screen.SetActive(false);
        Engine.World.Create("Countdown", screen).AddComponent<Label>();
        Engine.World.Create("Fill", screen).AddComponent<Image>();
        var skip = Engine.World.Create("Skip", screen);
        skip.AddComponent<Image>();
        skip.AddComponent<Button>();
        Engine.World.Create("TestMode", screen).SetActive(false);
        var band = Engine.World.Create("Band", screen).AddComponent<RectTransform>();
        band.SizeDelta = new Vec2(0f, 100f);

        var context = new DataContext(new TypeRegistry(typeof(LocalRewardedVideoNetwork).Assembly), null)
        {
            // Drops the first two characters of a reference and looks up the rest from the root,
            // so the paths in the view's JSON are relative to "Video".
            FindObject = path => root.Find(path[2..]),
        };
        using var json = JsonDocument.Parse($$"""
            { "readyDelay": 0.5, "videoDuration": 1, "placementIds": {{placements}} }
            """);
        DataReader.Populate(Network, json.RootElement, context, "test");
        using var view = JsonDocument.Parse("""
            {
              "backdropSpeed": 100,
              "screen": "@./Screen", "countdown": "@./Screen/Countdown", "progress": "@./Screen/Fill",
              "skipButton": "@./Screen/Skip", "testModeTag": "@./Screen/TestMode", "bands": ["@./Screen/Band"]
            }
            """);
        DataReader.Populate(View, view.RootElement, context, "test");
        root.SetActive(true);
        // The listener receives a frame counter, so each recorded call carries the frame it
        // arrived in and tests can tell an immediate callback from a deferred one.
        Listener = new RecordingVideoListener(() => Engine.Time.FrameCount);
        Network.AddListener(Listener);
    }

    public EngineLog Log { get; }
    public EngineHost Engine { get; }
    public LocalRewardedVideoNetwork Network { get; }
    public LocalRewardedVideoView View { get; }
    public RecordingVideoListener Listener { get; }
    public GameObject Screen => View.Screen;
    public string Countdown => View.Countdown.Text;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Engine.RunFrame();
    }

    /// <summary>Initialised and stepped until the placements are ready and the ready callbacks are in.</summary>
    public void MakeReady()
    {
        // Seven frames of 0.1 s make 0.7 s, safely past the 0.5 s delay with room for the
        // callbacks. Clearing the list afterwards leaves tests with only the calls that follow.
        Network.Initialize("1234567", testMode: true);
        Frames(7);
        Listener.Calls.Clear();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so cleanup does not fail the test in that case.
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
