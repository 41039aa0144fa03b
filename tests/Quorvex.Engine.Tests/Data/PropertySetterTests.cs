/*
 * Feeds JSON through DataReader.Populate into small nested types and checks what their setters
 * received. The types differ in how a property can be set: private, init, overridden, generic,
 * struct-valued or refusing its value. Both tests go through Read, which builds an empty target,
 * populates it under a fixed file name and returns it; that file name is what the refusal messages
 * must begin with.
 */
using System.Text.Json;
using Quorvex.Engine.Data;

namespace Quorvex.Engine.Tests.Data;

/// <summary>Every kind of setter the data reader calls: each value arrives whole, a refusal names the file and the field.</summary>
public sealed class PropertySetterTests
{
    public enum Size
    {
        Small,
        Large,
    }

    /// <summary>
    /// Backed by one byte where Size is backed by an int, so both widths of enum value pass through
    /// a setter.
    /// </summary>
    public enum Tiny : byte
    {
        None,
        Some,
    }

    public class Shapes
    {
        /// <summary>
        /// Ordinary code outside the class could not call this private setter, nor Count's init one
        /// once the object is built, yet the reader has to.
        /// </summary>
        public float Speed { get; private set; }
        public int Count { get; init; }
        public Size Size { get; set; }
        public Tiny Tiny { get; set; }
        public bool On { get; set; }
        public long Big { get; set; }
        public double Fine { get; set; }
        public Vec2 At { get; set; }
        public Rgba Tint { get; set; }
        public string? Name { get; set; }
        public int? Maybe { get; set; }
        public IReadOnlyList<Vec2> Path { get; set; } = [];
        public Inner? Child { get; set; }
        public Pair Both { get; set; }
        public virtual int Level { get; set; }

        public int Even
        {
            get;
            // The throw comes before the store: 8 is kept, while 3 leaves the previous value in
            // place.
            set => field = value % 2 == 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must be even.");
        }
    }

    public sealed class Derived : Shapes
    {
        public int LevelSetCount { get; private set; }

        public override int Level
        {
            get => base.Level;
            set
            {
                // The factor shows which setter ran: 4 becomes 40 through this override but would
                // stay 4 through the base one, and the counter reveals a second call.
                base.Level = value * 10;
                LevelSetCount++;
            }
        }
    }

    public sealed class Inner
    {
        public float Weight { get; set; }
    }

    public struct Pair
    {
        public int A { get; set; }
        public int B { get; set; }
    }

    public sealed class Holder<T>
        where T : class
    {
        public T? Value { get; set; }
        public int Stamp { get; set; }
    }

    private static readonly DataContext Context = new(new TypeRegistry(typeof(PropertySetterTests).Assembly), null);

    private static T Read<T>(string json)
        where T : new()
    {
        // Typed as object so that a struct target would be filled inside its box, with the cast
        // copying the filled value out.
        object target = new T();
        // Disposed on return, so the populated object must not hold on to elements of the
        // document.
        using var doc = JsonDocument.Parse(json);
        DataReader.Populate(target, doc.RootElement, Context, "data/shapes.json");
        return (T)target;
    }

    [Fact]
    public void Every_kind_of_value_and_setter_arrives_whole()
    {
        var s = Read<Derived>("""
            { "speed": 2.5, "count": -7, "size": "Large", "tiny": "Some", "on": true, "big": 9000000000, "fine": 0.125,
              "at": [3, -4], "tint": "#FF800040", "name": "drill", "maybe": 5, "path": [[1, 2], [3, 4]],
              "child": { "weight": 1.5 }, "both": { "a": 1, "b": 2 }, "level": 4, "even": 8 }
            """);
        Assert.Equal(2.5f, s.Speed);
        Assert.Equal(-7, s.Count);
        Assert.Equal(Size.Large, s.Size);
        Assert.Equal(Tiny.Some, s.Tiny);
        Assert.True(s.On);
        // Above int's maximum of 2,147,483,647, so a pass through 32 bits would show.
        Assert.Equal(9_000_000_000L, s.Big);
        Assert.Equal(0.125, s.Fine);
        Assert.Equal(new Vec2(3, -4), s.At);
        // The digits are read as red, green, blue, alpha: FF is 255/255, 80 is 128/255, 00 is 0
        // and 40 is 64/255.
        Assert.Equal(new Rgba(1, 128 / 255f, 0, 64 / 255f), s.Tint);
        Assert.Equal("drill", s.Name);
        Assert.Equal(5, s.Maybe);
        Assert.Equal([new Vec2(1, 2), new Vec2(3, 4)], s.Path);
        Assert.Equal(1.5f, s.Child!.Weight);
        Assert.Equal(new Pair { A = 1, B = 2 }, s.Both);
        Assert.Equal(40, s.Level);
        Assert.Equal(1, s.LevelSetCount);
        Assert.Equal(8, s.Even);

        var h = Read<Holder<string>>("""{ "value": "x", "stamp": 3 }""");
        Assert.Equal(("x", 3), (h.Value, h.Stamp));
        Assert.Null(Read<Shapes>("""{ "name": null, "maybe": null }""").Maybe);
    }

    /// <summary>
    /// Each case fails at a different point: in the setter itself, on a wrong kind of value one
    /// level down (hence the dotted path), and on null for a float, which has no null as Maybe
    /// does.
    /// </summary>
    [Theory]
    [InlineData("""{ "even": 3 }""", "data/shapes.json: field \"even\": must be even.")]
    [InlineData("""{ "child": { "weight": "heavy" } }""", "data/shapes.json: field \"child.weight\": expected a number.")]
    [InlineData("""{ "speed": null }""", "data/shapes.json: field \"speed\": cannot be null.")]
    public void A_refused_value_names_the_file_and_the_field(string json, string message)
    {
        var e = Assert.Throws<DataException>(() => Read<Shapes>(json));
        // ArgumentOutOfRangeException adds the parameter name after its text, so only the
        // beginning is compared.
        Assert.StartsWith(message, e.Message);
    }
}
