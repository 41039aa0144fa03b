/*
 * Checks the rules that decide which textures should stay loaded, as read from a JSON file of
 * patterns. One test matches single patterns against image names. Another parses a whole file and
 * asks about images screen by screen, and the last feeds in broken files and checks which field
 * the error names.
 */
using Quorvex.Engine.Data;
using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.Tests.Rendering;

public sealed class TextureResidencyTests
{
    /// <summary>
    /// Matching respects case and starts at the beginning of the name. A star may stand for
    /// nothing, but the text before and after it may not overlap: \"Br_00\" begins with \"Br\" and
    /// ends with \"r_00\", yet both would need the same r.
    /// </summary>
    [Theory]
    [InlineData("ui/Logo", "ui/Logo", true)]
    [InlineData("ui/Logo", "ui/LogoBig", false)]
    [InlineData("effects/", "effects/Pop_00", true)]
    [InlineData("effects/", "effectsExtra/Pop_00", false)]
    [InlineData("effects/", "ui/effects/Pop_00", false)]
    [InlineData("ui/Curtain*", "ui/CurtainTop", true)]
    [InlineData("ui/Curtain*", "ui/Curtai", false)]
    [InlineData("components/*_Icon", "components/BasicAuger_Icon", true)]
    [InlineData("components/*_Icon", "components/BasicAuger_00", false)]
    [InlineData("components/*_Icon", "components/_Icon", true)]
    [InlineData("components/B*r_00", "components/Br_00", true)]
    [InlineData("components/Br*r_00", "components/Br_00", false)]
    [InlineData("backgrounds/DeepRock", "backgrounds/deeprock", false)]
    public void A_pattern_names_one_image_a_folder_or_a_prefix(string pattern, string image, bool matches) =>
        Assert.Equal(matches, TextureResidency.Matches(pattern, image));

    [Fact]
    public void An_image_is_wanted_when_resident_or_named_by_the_current_screen_only()
    {
        var r = TextureResidency.Parse("""
            {
              // comments and trailing commas are designer habits
              "resident": ["ui/"],
              "screens": { "Menu": ["backgrounds/DeepRock"], "Run": ["backgrounds/", "effects/",], },
              "releaseAboveMegabytes": 1.5
            }
            """, "scene/textures.json");
        // A null screen leaves only the resident list in force, and so does a screen the file does
        // not mention.
        Assert.True(r.IsWanted("ui/Logo", null));
        Assert.True(r.IsWanted("ui/Logo", "Run"));
        Assert.True(r.IsWanted("backgrounds/DeepRock", "Menu"));
        Assert.False(r.IsWanted("backgrounds/MagmaRift", "Menu"));
        Assert.True(r.IsWanted("backgrounds/MagmaRift", "Run"));
        Assert.False(r.IsWanted("effects/Pop_00", "Menu"));
        Assert.False(r.IsWanted("effects/Pop_00", null));
        Assert.False(r.IsWanted("effects/Pop_00", "Unknown"));
        // IsNamed asks about the lists as a whole, with no screen given: effects/ counts although
        // only Run has it.
        Assert.True(r.IsNamed("effects/Pop_00"));
        Assert.False(r.IsNamed("things/Rock"));
        Assert.Equal(1.5 * 1024 * 1024, r.ReleaseAboveBytes);

        var unmatched = r.PatternsMatchingNothing(["ui/Logo", "backgrounds/MagmaRift"]).ToList();
        // MagmaRift satisfies Run's backgrounds/ but not Menu's DeepRock, and no given image lies
        // in effects/. Each leftover comes with the dotted path of its list.
        Assert.Equal([("screens.Menu", "backgrounds/DeepRock"), ("screens.Run", "effects/")], unmatched);
    }

    [Theory]
    [InlineData("[]", "")]
    [InlineData("{ \"resident\": \"ui/\" }", "resident")]
    [InlineData("{ \"resident\": [3] }", "resident")]
    [InlineData("{ \"resident\": [\"\"] }", "resident")]
    [InlineData("{ \"resident\": [\"*\"] }", "resident")]
    [InlineData("{ \"resident\": [\"ui/Logo.png\"] }", "resident")]
    [InlineData("{ \"resident\": [\"../secret\"] }", "resident")]
    [InlineData("{ \"resident\": [\"ui/*/Logo\"] }", "resident")]
    [InlineData("{ \"resident\": [\"ui/*Top*\"] }", "resident")]
    [InlineData("{ \"heldByGame\": [\"backgrounds\\\\x\"] }", "heldByGame")]
    [InlineData("{ \"screens\": [\"ui/\"] }", "screens")]
    [InlineData("{ \"screens\": { \"Menu\": \"ui/\" } }", "screens.Menu")]
    [InlineData("{ \"releaseAboveMegabytes\": -1 }", "releaseAboveMegabytes")]
    [InlineData("{ \"releaseAboveMegabytes\": \"10\" }", "releaseAboveMegabytes")]
    [InlineData("{ \"resident\": [", "")]
    public void Broken_data_names_the_file_and_the_field(string json, string field)
    {
        // The field is a dotted path such as screens.Menu, and empty when the document as a whole
        // is at fault: a root that is no object, or text that breaks off.
        var e = Assert.Throws<DataException>(() => TextureResidency.Parse(json, "scene/textures.json"));
        Assert.Equal("scene/textures.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("scene/textures.json: ", e.Message);
    }
}
