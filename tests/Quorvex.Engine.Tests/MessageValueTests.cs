/*
 * Pins the exact text that long or awkward values take in messages, with limits checked just at
 * and just past the edge. The first tests call MessageValue directly. The log test instead writes
 * an uncut line through EngineLog and compares the file on disk with what a listener heard.
 */
namespace Quorvex.Engine.Tests;

/// <summary>
/// How a value from a file or a script shows in a message: whole when short, cut with its length when long;
/// and the log's own net for a value that no message quoted.
/// </summary>
public sealed class MessageValueTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qx-message-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the log test brings this folder into being, so after the others there is nothing to
        // delete.
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("amber", "\"amber\"")]
    [InlineData("", "\"\"")]
    [InlineData("two\nlines\tand\u001b[31m", "\"two?lines?and?[31m\"")]
    public void A_short_value_is_quoted_whole_on_one_line(string value, string shown)
    {
        Assert.Equal(shown, MessageValue.Quote(value));
    }

    [Fact]
    public void A_long_value_keeps_its_head_and_says_its_length()
    {
        Assert.Equal("\"" + new string('x', 80) + "\"", MessageValue.Quote(new string('x', 80)));
        // The limit is 80 characters: 80 pass whole, while 81 lose the last one and gain the
        // ellipsis and the full length, which stands outside the quotes.
        Assert.Equal("\"" + new string('x', 80) + "…\" (81 characters)", MessageValue.Quote(new string('x', 81)));
        Assert.Equal(new string('q', 80) + "… (900000 characters)", MessageValue.Cut(new string('q', 900_000)));
    }

    [Fact]
    public void A_long_path_keeps_its_head_and_the_file_name()
    {
        var path = "/assets/sprites/" + new string('H', 900_000) + ".png";

        var shown = MessageValue.FilePath(path);

        // Head and tail keep 80 characters each: 16 of folder plus 64 H, then 76 H plus the 4 of
        // \".png\". The full length is 16 + 900000 + 4 = 900020.
        Assert.Equal("/assets/sprites/" + new string('H', 64) + "…" + new string('H', 76) + ".png (900020 characters)", shown);
        Assert.Equal("/assets/sprites/Amber.png", MessageValue.FilePath("/assets/sprites/Amber.png"));
    }

    [Fact]
    public void A_line_no_message_cut_is_cut_by_the_log_in_its_file_and_for_listeners()
    {
        var file = Path.Combine(dir, "quorvex.log");
        var heard = new List<string>();
        // The log is disposed before the file is read back, so its lines are on disk and the file
        // is closed.
        using (var log = new EngineLog { WriteToConsole = false })
        {
            log.Written += (_, text) => heard.Add(text);
            log.OpenFile(file);
            log.Error("Image file not found.\nFile name: '" + new string('H', 900_000) + "'\n   at Somewhere()");
        }

        // The prefix \"File name: '\" takes 12 characters of the line's limit; with the closing
        // quote the line had 12 + 900000 + 1 = 900013. Each line is cut on its own, so its
        // neighbours stay whole.
        var cutLine = "File name: '" + new string('H', EngineLog.MaxLineLength - 12) + "… (900013 characters)";
        Assert.Equal(["error: Image file not found.", cutLine, "   at Somewhere()"], File.ReadAllLines(file));
        Assert.Equal("Image file not found.\n" + cutLine + "\n   at Somewhere()", Assert.Single(heard));
    }

    [Fact]
    public void A_letter_of_two_code_units_is_never_cut_in_half()
    {
        // The clef fills code units 80 and 81, so a cut at 80 would split it and the cut falls
        // back to 79. The length counts code units: 79 + 2 + 4 = 85.
        var value = new string('a', 79) + "𝄞" + "tail";

        var shown = MessageValue.Quote(value);

        Assert.Equal("\"" + new string('a', 79) + "…\" (85 characters)", shown);
    }
}
