/*
 * Checks that StartupProfile.FileName gives a fixed name for a null or empty scene, and otherwise
 * builds one from the scene with an underscore for each replaced character, accented letters
 * included.
 */
using ToyboxTown.Desktop;

namespace ToyboxTown.Tests.Desktop;

/// <summary>The start-up profile is a file of the settings folder itself, whatever scene the command line names.</summary>
public sealed class StartupProfileTests
{
    [Theory]
    [InlineData(null, "startup.jitprofile")]
    [InlineData("", "startup.jitprofile")]
    [InlineData("House", "startup-scene-House.jitprofile")]
    [InlineData("3", "startup-scene-3.jitprofile")]
    [InlineData("../../.bashrc", "startup-scene-_______bashrc.jitprofile")]
    [InlineData("/etc/passwd", "startup-scene-_etc_passwd.jitprofile")]
    [InlineData("C:\\Windows\\x", "startup-scene-C__Windows_x.jitprofile")]
    [InlineData("Maison été", "startup-scene-Maison__t_.jitprofile")]
    public void The_file_name_is_a_plain_name_in_the_settings_folder(string? scene, string expected)
    {
        var name = StartupProfile.FileName(scene);

        Assert.Equal(expected, name);
        // GetFileName keeps only the last path segment, so a separator left in the name would make
        // the two differ.
        Assert.Equal(name, Path.GetFileName(Path.Combine("/settings", name)));
    }

    [Fact]
    public void A_long_scene_name_is_cut_short()
    {
        // The 40 character limit counts the scene part alone, not the prefix or extension.
        var name = StartupProfile.FileName(new string('a', 500));

        Assert.Equal("startup-scene-" + new string('a', 40) + ".jitprofile", name);
    }
}
