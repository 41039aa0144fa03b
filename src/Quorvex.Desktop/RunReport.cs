/*
 * Builds the JSON in memory and hands it to the output file in one piece, once it is complete.
 * Write puts the engine's own figures first, has WriteMetrics add the start-up and memory objects,
 * and then lets the game append to the same root object. An exception from the game's state name
 * is logged and the report goes on; so is one from its own section, unless it is an IOException.
 */
using System.Text.Json;
using Quorvex.Engine;
using Quorvex.Engine.Storage;

namespace Quorvex.Desktop;

/// <summary>The JSON summary of a run (--report). Keys are stable; later features add their own.</summary>
internal static class RunReport
{
    public static void Write(string path, Engine.Engine engine, IGameApplication app, double wallSeconds, RunMetrics? metrics = null)
    {
        using var buffer = new MemoryStream();
        // The inner block matters: disposing the writer flushes its last bytes into the buffer,
        // which is only then read.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", engine.Time.FrameCount);
            w.WriteNumber("gameSeconds", Math.Round(engine.Time.UnscaledTime, 4));
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 4));
            w.WriteNumber("seed", engine.Random.Seed);
            w.WriteBoolean("headless", engine.Platform.IsHeadless);
            w.WriteStartObject("log");
            w.WriteNumber("errors", engine.Log.Errors);
            w.WriteNumber("warnings", engine.Log.Warnings);
            w.WriteNumber("exceptions", engine.Log.Exceptions);
            w.WriteEndObject();
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(engine.Stats.AllocatedBytesPerFrameSecondHalf, 2));
            var (allocating, counted) = engine.Stats.AllocatingFramesSecondHalf;
            w.WriteStartObject("allocatingFrames");
            w.WriteNumber("frames", allocating);
            w.WriteNumber("of", counted);
            w.WriteEndObject();
            w.WriteStartObject("frameMs");
            w.WriteNumber("mean", Math.Round(engine.Stats.MeanMs, 4));
            w.WriteNumber("p99", Math.Round(engine.Stats.PercentileMs(0.99), 4));
            w.WriteNumber("maxAfterFirst", Math.Round(engine.Stats.MaxMsAfterFirst, 4));
            w.WriteEndObject();
            WriteMetrics(w, metrics, engine.Renderer.TextureBytes());
            string? state;
            try
            {
                state = app.StateName;
            }
            catch (Exception e)
            {
                engine.Log.Exception(e, "Report state");
                state = null;
            }

            w.WriteString("state", state);
            try
            {
                // The root object is still open here, so the game's keys sit beside those above
                // and must differ from them: the writer does not reject duplicates. An IOException
                // leaves Write before the file is written.
                app.WriteReport(w);
            }
            catch (Exception e) when (e is not IOException)
            {
                engine.Log.Exception(e, "Report of the game");
            }

            w.WriteEndObject();
        }

        OutputFile.WriteAllBytes(path, buffer.ToArray());
    }

    private static void WriteMetrics(Utf8JsonWriter w, RunMetrics? metrics, IReadOnlyDictionary<string, long> textureBytes)
    {
        w.WriteStartObject("startup");
        WriteOptional(w, "firstFrameMs", metrics?.FirstFrameMs);
        WriteOptional(w, "stateReadyMs", metrics?.StateReadyMs);
        WriteOptional(w, "firstFrameCpuMs", metrics?.FirstFrameCpuMs);
        WriteOptional(w, "firstFrameJitMethods", metrics?.FirstFrameJitMethods);
        w.WriteEndObject();
        // Read once, so that rssBytes and growthBytes rest on the same figure.
        var rss = Environment.WorkingSet;
        w.WriteStartObject("memory");
        w.WriteNumber("managedBytes", GC.GetTotalMemory(forceFullCollection: false));
        w.WriteNumber("rssBytes", rss);
        // Null without metrics or a half-time reading; negative if memory shrank. 200 MB at
        // half-time and 230 MB now give 30 MB, in bytes.
        if (metrics?.HalfTimeRssBytes is { } half)
            w.WriteNumber("growthBytes", rss - half);
        else
            w.WriteNull("growthBytes");
        w.WriteStartObject("textureBytes");
        long total = 0;
        // Ordinal order keeps the keys in the same sequence whatever order the dictionary yields.
        foreach (var (kind, bytes) in textureBytes.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WriteNumber(kind, bytes);
            total += bytes;
        }

        w.WriteNumber("total", total);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes null for a missing figure, so the key is present either way. The long? method count
    /// widens to double? on the call.
    /// </summary>
    private static void WriteOptional(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v)
            w.WriteNumber(name, v);
        else
            w.WriteNull(name);
    }
}
