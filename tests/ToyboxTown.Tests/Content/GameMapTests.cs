using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Content;

/// <summary>docs/game.md stays a map a newcomer can trust: every game class has a row, and every row points at
/// files and tests that exist.</summary>
public sealed class GameMapTests
{
    private static readonly string Root = Path.GetDirectoryName(ContentFolderTests.RepositoryContent())!;
    private static readonly string Map = File.ReadAllText(Path.Combine(Root, "docs", "game.md"));

    [Fact]
    public void Every_game_class_has_a_row_in_the_map()
    {
        // A row names its classes in its first cell; internal helpers get rows too, a newcomer meets them in the files.
        var named = Map.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(l => Regex.Matches(l.Split('|')[1], "`([^`]+)`").Select(m => m.Groups[1].Value)).ToHashSet();
        var missing = GameAssembly.Assembly.GetTypes()
            .Where(t => !t.IsNested && t.Namespace == "ToyboxTown.Game" && !t.IsDefined(typeof(CompilerGeneratedAttribute), false) &&
                        !named.Contains(t.Name))
            .Select(t => t.Name).Order().ToList();
        Assert.True(missing.Count == 0, "add a row to docs/game.md for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_file_and_test_class_the_map_names_exists()
    {
        // Table rows are recognised by a first cell that opens with a backquote, which leaves out
        // the header. Finding none fails, since the loop would then check nothing.
        var rows = Map.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(rows);
        var testTypes = typeof(GameMapTests).Assembly.GetTypes().Select(t => t.Name).ToHashSet();
        var problems = new List<string>();
        foreach (var row in rows)
        {
            // A row starts with a bar, so cell 0 is empty and cell 1 is the class; files are in
            // cell 3 and tests in cell 4. A row with fewer cells would throw.
            var cells = row.Split('|');
            foreach (Match file in Regex.Matches(cells[3], @"`([^`]+\.cs)`"))
                if (!File.Exists(Path.Combine(Root, "src", "ToyboxTown.Game", file.Groups[1].Value)))
                    problems.Add($"no file src/ToyboxTown.Game/{file.Groups[1].Value}");
            foreach (Match test in Regex.Matches(cells[4], @"`(\w+Tests)`"))
                if (!testTypes.Contains(test.Groups[1].Value))
                    problems.Add($"no test class {test.Groups[1].Value}");
        }
        Assert.True(problems.Count == 0, "docs/game.md: " + string.Join("; ", problems));
    }
}
