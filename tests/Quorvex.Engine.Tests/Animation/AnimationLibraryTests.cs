/*
 * Checks how AnimationLibrary turns JSON files into controllers and clips, and how it reports
 * broken ones. Each test writes its files into the bed's folder, asks a fresh library for a
 * controller, and then inspects the result or the AnimationDataException. The first test also
 * plays the controller through the bed's engine. The Armor text serves both as the good file and
 * as the base from which the broken cases are made by text replacement.
 */
using Quorvex.Engine.Animation;
using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Tests.Animation;

public sealed class AnimationLibraryTests : IDisposable
{
    /// <summary>
    /// The "shake" clip is missing from "clips" on purpose: it has to come from the shared file
    /// animations/clips/shake.json. The broken cases search this text for exact fragments, spaces
    /// included, so a change of layout here can make them fail. The comment line inside the JSON
    /// must be accepted by the loader as well.
    /// </summary>
    private const string Armor = """
        {
          // The shield: pulses while shown, then plays its finish and reports the end.
          "parameters": [
            { "name": "Finishing", "type": "bool", "default": false },
            { "name": "Shake", "type": "trigger" },
            { "name": "Pace", "type": "float", "default": 2 }
          ],
          "defaultState": "Shown",
          "states": [
            { "name": "Shown", "clip": "pulse", "speedParameter": "Pace" },
            { "name": "Finishing", "clip": "finish" },
            { "name": "Shaken", "clip": "shake", "speed": 0.5 }
          ],
          "transitions": [
            { "from": "Shown", "to": "Finishing", "conditions": [ { "bool": "Finishing", "value": true } ] },
            { "from": "Any", "to": "Shaken", "conditions": [ { "trigger": "Shake" } ], "canTransitionToSelf": true },
            { "from": "Shaken", "to": "Shown", "exitTime": 1 }
          ],
          "clips": [
            { "name": "pulse", "length": 0.5, "loop": true,
              "tracks": [ { "property": "Scale", "keys": [[0, 1], [0.25, 1.2], [0.5, 1]] } ],
              "frames": { "sprites": ["armor/a", "armor/b"], "frameRate": 4 } },
            { "name": "finish", "length": 0.25,
              "tracks": [ { "property": "Alpha", "interpolation": "step", "keys": [[0, 1], [0.125, 0]] } ],
              "events": [ { "time": 0.25, "function": "Counted", "int": 3 } ] }
          ]
        }
        """;

    /// <summary>
    /// The file gives no clip name; the loaded clip is called "shake" after the file.
    /// </summary>
    private const string Shake = """
        { "length": 0.25, "tracks": [ { "property": "PositionX", "keys": [[0, 0], [0.25, 0.5]] } ] }
        """;

    private readonly AnimationTestBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Each access builds a new library with nothing loaded yet, so a test that compares instances
    /// must keep one in a local.
    /// </summary>
    private AnimationLibrary Library => new(bed.Engine.Resources);

    [Fact]
    public void A_controller_file_loads_with_inline_and_shared_clips_and_plays()
    {
        bed.WriteSprite("armor/a");
        bed.WriteSprite("armor/b");
        bed.WriteAsset("animations/armor.json", Armor);
        bed.WriteAsset("animations/clips/shake.json", Shake);
        var library = Library;

        var controller = library.Controller("armor");

        // A second request returns the same controller instance, not a second parse.
        Assert.Same(controller, library.Controller("armor"));
        Assert.Equal(["Shown", "Finishing", "Shaken"], controller.States.Select(s => s.Name));
        Assert.Equal("shake", controller.FindState("Shaken")!.Clip.Name);
        // The state and a direct request share one clip instance.
        Assert.Same(library.Clip("shake"), controller.FindState("Shaken")!.Clip);

        var animator = bed.Animate(controller);
        var renderer = animator.GameObject.AddComponent<SpriteRenderer>();
        var probe = animator.GameObject.AddComponent<QuietProbe>();
        bed.Frames(2); // Pace 2: 0.25 s into the pulse
        // At 4 frames a second, 0.25 s is frame 1, the second sprite; Scale stands on its middle
        // key, 1.2 on both axes.
        Assert.Equal("armor/b", renderer.Sprite!.Name);
        Assert.Equal(new Vec2(1.2f, 1.2f), animator.Transform.LocalScale);

        animator.SetBool("Finishing", true);
        // One frame takes the transition and leaves the new state at time 0; four more of 1/16 s
        // reach 0.25 s, the end of "finish".
        bed.Frames(1 + 4);
        Assert.Equal("Finishing", animator.CurrentState);
        // Step interpolation holds the value 0 from the key at 0.125 s on.
        Assert.Equal(0f, renderer.Color.A);
        // The event sits exactly at the clip's end and must still fire, carrying its int 3.
        Assert.Equal(3, probe.Count);
    }

    // Each case breaks one thing in the armour file; the message must name the file and the field.
    [Theory]
    [InlineData("\"clip\": \"finish\"", "\"clip\": \"missing\"", "states[1].clip", "no clip \"missing\"")]
    [InlineData("\"to\": \"Finishing\"", "\"to\": \"Nowhere\"", "transitions[0].to", "unknown state \"Nowhere\"")]
    [InlineData("\"from\": \"Shaken\"", "\"from\": \"Shakn\"", "transitions[2].from", "unknown state \"Shakn\"")]
    [InlineData("\"property\": \"Alpha\"", "\"property\": \"Opacity\"", "clips[1].tracks[0].property", "\"Opacity\" is not an animated property")]
    [InlineData("\"bool\": \"Finishing\"", "\"bool\": \"Pace\"", "transitions[0].conditions[0].bool", "is a Float, not a Bool")]
    [InlineData("\"defaultState\": \"Shown\"", "\"defaultState\": \"Hidden\"", "defaultState", "Unknown state \"Hidden\"")]
    [InlineData("\"time\": 0.25", "\"time\": 0.5", "clips[1].events[0].time", "outside the clip")]
    [InlineData("\"interpolation\": \"step\"", "\"interpolaton\": \"step\"", "clips[1].tracks[0].interpolaton", "unknown field")]
    [InlineData("\"exitTime\": 1", "\"hasExitTime\": false", "transitions", "neither conditions nor an exit time")]
    [InlineData("\"armor/b\"", "\"armor/none\"", "clips[0].frames.sprites[1]", "sprite \"armor/none\" cannot be loaded")]
    [InlineData("\"length\": 0.25,", "\"length\": 0.25", "", "not valid JSON")]
    public void A_broken_controller_file_names_the_file_and_field(string find, string replace, string field, string problem)
    {
        // The sprites and the shared clip are all in place, so the replaced fragment is the only
        // fault the loader can meet.
        bed.WriteSprite("armor/a");
        bed.WriteSprite("armor/b");
        bed.WriteAsset("animations/clips/shake.json", Shake);
        // Replace changes nothing when the fragment is absent; this check shows a stale case as
        // such, instead of as a missing exception.
        Assert.Contains(find, Armor);
        bed.WriteAsset("animations/armor.json", Armor.Replace(find, replace));

        var e = Assert.Throws<AnimationDataException>(() => Library.Controller("armor"));

        Assert.Equal("animations/armor.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        // The message runs file, field, problem. Text that is not valid JSON has no field to name,
        // so its case passes an empty one and that part is left out.
        Assert.StartsWith(field.Length == 0 ? "animations/armor.json: " : $"animations/armor.json: {field}: ", e.Message);
    }

    [Fact]
    public void Errors_inside_a_shared_clip_name_the_clip_file()
    {
        bed.WriteSprite("armor/a");
        bed.WriteSprite("armor/b");
        bed.WriteAsset("animations/armor.json", Armor);
        // The second key loses its value and keeps only its time, which makes it keys[1] of the
        // first track.
        bed.WriteAsset("animations/clips/shake.json", Shake.Replace("[0.25, 0.5]", "[0.25]"));

        var e = Assert.Throws<AnimationDataException>(() => Library.Controller("armor"));

        // The controller was requested, but the error must point to the file that holds the fault.
        Assert.Equal("animations/clips/shake.json", e.File);
        Assert.Equal("tracks[0].keys[1]", e.Field);
    }

    [Fact]
    public void A_missing_controller_file_is_named()
    {
        var e = Assert.Throws<AnimationDataException>(() => Library.Controller("nothing"));

        // With no field involved, the whole message is the path and the problem.
        Assert.Equal("animations/nothing.json: file not found", e.Message);
    }

    [Fact]
    public void Every_value_a_designer_sets_away_from_its_default_reaches_the_controller()
    {
        // No "defaultState" is given, and the file must load without it. Clip "a" is inline, while
        // "flash" comes from a shared file.
        bed.WriteAsset("animations/odd.json", """
            {
              "parameters": [ { "name": "Open", "type": "bool", "default": true }, { "name": "Go", "type": "trigger" } ],
              "states": [
                { "name": "A", "clip": "a", "speed": 2.5 },
                { "name": "B", "clip": "flash" }
              ],
              "transitions": [
                { "from": "A", "to": "B", "exitTime": 0.5, "conditions": [ { "bool": "Open", "value": false } ] },
                { "from": "Any", "to": "A", "canTransitionToSelf": true, "conditions": [ { "trigger": "Go" } ] },
                { "from": "B", "to": "A", "hasExitTime": true }
              ],
              "clips": [
                { "name": "a", "length": 0.5, "loop": true,
                  "tracks": [ { "property": "Alpha", "interpolation": "step", "keys": [[0, 1], [0.25, 0]] } ],
                  "events": [
                    { "time": 0.1, "function": "Named", "string": "hello" },
                    { "time": 0.2, "function": "Counted", "int": 7 },
                    { "time": 0.3, "function": "Scaled", "float": 1.5 },
                    { "time": 0.5, "function": "Ping" }
                  ] }
              ]
            }
            """);
        // A length of zero is allowed, and a clip needs neither tracks nor events.
        bed.WriteAsset("animations/clips/flash.json", """{ "length": 0 }""");

        var c = Library.Controller("odd");

        // Parameter defaults are kept as floats, so a bool's true reads as 1.
        Assert.Equal(1f, c.FindParameter("Open")!.DefaultValue);
        Assert.Equal(2.5f, c.FindState("A")!.Speed);
        var a = c.FindState("A")!.Clip;
        Assert.True(a.Loop);
        Assert.Equal(Interpolation.Step, a.Tracks[0].Interpolation);
        // Each event carries the one argument its file entry names; the other fields stay at "" or
        // 0, and an event with no argument has kind None.
        Assert.Equal(
            [(EventArgumentKind.String, "hello", 0, 0f), (EventArgumentKind.Int, "", 7, 0f), (EventArgumentKind.Float, "", 0, 1.5f), (EventArgumentKind.None, "", 0, 0f)],
            a.Events.Select(e => (e.ArgumentKind, e.StringArgument, e.IntArgument, e.FloatArgument)));
        Assert.Equal(0.5f, a.Events[^1].Time); // an event exactly at the end belongs to the clip
        var toB = c.FindState("A")!.Transitions.Single();
        // "exitTime" alone switches the exit time on, without "hasExitTime".
        Assert.Equal((true, 0.5f, false), (toB.HasExitTime, toB.ExitTime, toB.Conditions.Single().BoolValue));
        Assert.True(c.AnyStateTransitions.Single().CanTransitionToSelf);
        var back = c.FindState("B")!.Transitions.Single();
        // The reverse case: "hasExitTime" without a time means 1, the end of the clip.
        Assert.Equal((true, 1f), (back.HasExitTime, back.ExitTime));
        Assert.Equal(("flash", 0f), (c.FindState("B")!.Clip.Name, c.FindState("B")!.Clip.Length));
    }
}
