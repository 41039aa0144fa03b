/*
 * Ties the designer checks to the game's source and to the table format. One test scans the source
 * files for quoted key literals and demands that DesignerChecks.CodeKeys holds them; the other
 * feeds small tables to RunTable and compares the logged errors, in order, with an expected list.
 */
using System.Text.RegularExpressions;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Tests.Scenario;

namespace Quorvex.Tests.Core;

/// <summary>The checks start-up and --validate share: the keys they ask the table for, and the table rules.</summary>
public sealed partial class DesignerChecksTests
{
    /// <summary>
    /// A key counts only when it fills the whole literal: "sui.A" yields sui.A in group 1, while
    /// "sui.A.B" or a key joined together at run time is not found.
    /// </summary>
    [GeneratedRegex("\"((?:sui|stm|ita|help|tier|cmn)\\.[A-Za-z0-9_]+)\"")]
    private static partial Regex CodeKey();

    [Fact]
    public void The_list_of_code_keys_holds_every_key_the_code_asks_for()
    {
        var src = Path.GetFullPath(Path.Combine(GameHarness.RepoAssets, "..", "src", "Quorvex"));
        var inCode = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => CodeKey().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct()
            .ToList();

        // Without this, a wrong source path or pattern that finds nothing would let the next check
        // pass.
        Assert.NotEmpty(inCode);
        // The check runs one way: a listed key that no source file quotes does not fail it.
        Assert.Empty(inCode.Except(DesignerChecks.CodeKeys));
    }

    public static TheoryData<string, string[]> Tables() => new()
    {
        { "key;en;pl\nsui.A;A;Ą\nsui.B;B;Bę\n", [] },
        { "key;en;pl\n", ["t.txt: the table has no entries, only its header."] },
        { "key;en;pl\n/ comment\nsui.A;A;\nsui.B;B;\n", ["t.txt: the \"pl\" column is empty."] },
        { "key;en;pl\nsui.A;A;Ą\n", ["t.txt: no line for the key \"sui.B\", which the game asks for."] },
        { "key;en;pl\r\n/ comment\r\nsui.A;;Ą\r\nsui.B;B;Bę\r\n", ["t.txt, line 3: the key \"sui.A\" has no \"en\" text."] },
        { "key;en\nsui.A;A\nsui.B;B\n", ["t.txt, line 1: the header has no \"pl\" column."] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_table_check_names_the_file_and_line_of_each_problem(string table, string[] expected)
    {
        using var log = new EngineLog { WriteToConsole = false };
        var errors = new List<string>();
        log.Written += (level, text) =>
        {
            if (level == LogLevel.Error)
                errors.Add(text);
        };

        DesignerChecks.RunTable("t.txt", table, ["sui.A", "sui.B"], log);

        Assert.Equal(expected, errors);
    }
}
