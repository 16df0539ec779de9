using System.Text.RegularExpressions;

namespace ToyboxTown.Tests.Content;

/// <summary>The game plays and stops its numbered sound slots by the names of the <c>SoundSlot</c> table, never by a
/// bare number, so that one table says what every slot holds.</summary>
public sealed partial class SoundSlotNameTests
{
    private static readonly string GameSource =
        Path.Combine(Path.GetDirectoryName(ContentFolderTests.RepositoryContent())!, "src", "ToyboxTown.Game");

    // The calls that take a slot number: the sound controller's own and the fade helpers' that reach it.
    [GeneratedRegex(@"(?:\b(?:playsound|stopsound|playallsounds|stopallsounds)|\bSlotFades\.(?:Play|Stop|Slot))\s*\(")]
    private static partial Regex SlotCall();

    // A number standing on its own (not part of a name such as Chair1, nor of 0.5f).
    [GeneratedRegex(@"(?<![\w.])\d+(?![\w.])")]
    private static partial Regex Number();

    // The slot array indexed by a number, or a slot number kept in a constant of its own.
    [GeneratedRegex(@"\.sounds\s*\[\s*[-+]?\d|\bconst\s+int\b[^;]*\b\w*Slot\s*=\s*[-+]?\d")]
    private static partial Regex NumberedSlot();

    private static bool UsesBareSlot(string line)
    {
        var comment = line.IndexOf("//", StringComparison.Ordinal);
        var code = comment < 0 ? line : line[..comment];
        if (NumberedSlot().IsMatch(code)) return true;
        foreach (Match call in SlotCall().Matches(code))
            if (Number().IsMatch(Argument(code, call.Index + call.Length))) return true;
        return false;
    }

    // The text up to the parenthesis that closes the call opened just before start (or the line's end).
    private static string Argument(string code, int start)
    {
        var depth = 1;
        for (var i = start; i < code.Length; i++)
        {
            if (code[i] == '(') depth++;
            else if (code[i] == ')' && --depth == 0) return code[start..i];
        }
        return code[start..];
    }

    [Theory]
    [InlineData("sound_controller.instance?.playsound(13);", true)]
    [InlineData("controller.stopsound( 23 );", true)]
    [InlineData("if (x) playallsounds(4);", true)]
    [InlineData("SlotFades.Play(is_female ? 28 : 32);", true)]
    [InlineData("SlotFades.FadeTo(SlotFades.Slot(41), 1f, 2f);", true)]
    [InlineData("var click = sound_controller.instance.sounds[13];", true)]
    [InlineData("private const int DrumFemaleSlot = 41, DrumMaleSlot = 43;", true)]
    [InlineData("sound_controller.instance?.playsound(SoundSlot.Click);", false)]
    [InlineData("SlotFades.Play(is_female ? SoundSlot.ShootingFemale : SoundSlot.ShootingMale);", false)]
    [InlineData("SlotFades.FadeTo(SlotFades.Slot(SoundSlot.Guitar), 1f, 2f);", false)]
    [InlineData("if (chair == 1) SlotFades.Play(SoundSlot.Chair1);", false)]
    [InlineData("sound_controller.instance?.stopsound(slot);", false)]
    [InlineData("var s = arrayOfObjectPlacedSounds[0];", false)]
    [InlineData("private const int SlotCount = 7;", false)]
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
        Assert.True(bare.Count == 0, "name these sound slots from SoundSlot instead of by number:\n" + string.Join("\n", bare));
    }
}
