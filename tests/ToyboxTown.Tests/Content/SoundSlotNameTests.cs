using System.Text.RegularExpressions;

namespace ToyboxTown.Tests.Content;

/// <summary>The game plays and stops its numbered sound slots by the names of the <c>SoundSlot</c> table, never by a
/// bare number, so that one table says what every slot holds.</summary>
public sealed partial class SoundSlotNameTests
{
    private static readonly string GameSource =
        Path.Combine(Path.GetDirectoryName(ContentFolderTests.RepositoryContent())!, "src", "ToyboxTown.Game");

    // A slot operation given a number literal, or the slot array indexed by one.
    [GeneratedRegex(@"\b(?:playsound|stopsound|playallsounds|stopallsounds)\s*\(\s*[-+]?\d|\.sounds\s*\[\s*[-+]?\d")]
    private static partial Regex BareSlot();

    private static bool UsesBareSlot(string line)
    {
        var comment = line.IndexOf("//", StringComparison.Ordinal);
        return BareSlot().IsMatch(comment < 0 ? line : line[..comment]);
    }

    [Theory]
    [InlineData("sound_controller.instance?.playsound(13);", true)]
    [InlineData("controller.stopsound( 23 );", true)]
    [InlineData("if (x) playallsounds(4);", true)]
    [InlineData("var click = sound_controller.instance.sounds[13];", true)]
    [InlineData("sound_controller.instance?.playsound(SoundSlot.Click);", false)]
    [InlineData("sound_controller.instance?.stopsound(slot);", false)]
    [InlineData("var s = arrayOfObjectPlacedSounds[0];", false)]
    [InlineData("// plays playsound(13) when the door opens", false)]
    public void A_slot_given_as_a_number_is_found(string line, bool bare) => Assert.Equal(bare, UsesBareSlot(line));

    [Fact]
    public void No_game_source_plays_or_stops_a_slot_by_number()
    {
        var files = Directory.EnumerateFiles(GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(files);
        var bare = new List<string>();
        foreach (var file in files)
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
                if (UsesBareSlot(lines[i]))
                    bare.Add($"{Path.GetRelativePath(GameSource, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(bare.Count == 0, "name these sound slots from SoundSlot instead of a number:\n" + string.Join("\n", bare));
    }
}
