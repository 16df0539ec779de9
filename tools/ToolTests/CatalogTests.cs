/*
 * Checks the synthesized sound clips against what is committed under content/audio. The slot
 * tables are tested twice, once as code and once as JSON files, so the clip names must hold up in
 * both. The clips themselves are tested for repeatable synthesis, then read back from disk and
 * judged by Levels.Problems.
 */
using System.Text.Json;
using ToyboxTown.Tools.SoundSynth;

namespace ToyboxTown.Tools.Tests;

public sealed class CatalogTests
{
    [Fact]
    public void Every_slot_of_both_tables_names_a_clip_of_the_catalogue_and_slot_13_is_the_click()
    {
        var names = Catalog.All().Select(r => r.Name).ToHashSet();
        foreach (var slots in new[] { SlotTable.ForPlayScenes(), SlotTable.ForMenus() })
        {
            Assert.Equal(54, slots.Length);
            Assert.All(slots, clip => Assert.Contains(clip, names));
            Assert.Equal("ui_click", slots[13]);
        }
    }

    [Fact]
    public void The_committed_slot_files_hold_every_index_and_name_committed_clips()
    {
        foreach (var file in new[] { "slots.json", "slots.menu.json" })
        {
            var slots = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(RepoFolder.Path("content", "audio", file)))!;
            // Compares in sequence, so the keys must be listed as "0" to "53" in numeric order; a
            // missing, extra or misplaced index fails.
            Assert.Equal(Enumerable.Range(0, 54).Select(i => i.ToString()), slots.Keys);
            Assert.All(slots.Values, clip => Assert.True(File.Exists(RepoFolder.Path("content", "audio", clip + ".wav")), $"{file}: {clip}.wav missing"));
        }
    }

    [Theory]
    [InlineData("ui_click")]
    [InlineData("water_pour")]
    [InlineData("popcorn_pop")]
    public void A_synthesized_clip_comes_out_the_same_on_every_run(string name)
    {
        var recipe = Catalog.All().Single(r => r.Name == name);
        // Runs the synthesis twice and compares the two results, so unseeded randomness in a
        // recipe would show up here.
        Assert.Equal(recipe.Make(), recipe.Make());
    }

    [Fact]
    public void Every_catalogue_clip_is_committed_as_16_bit_mono_at_its_rate()
    {
        foreach (var recipe in Catalog.All())
        {
            var path = RepoFolder.Path("content", "audio", recipe.Name + ".wav");
            Assert.True(File.Exists(path), $"{recipe.Name}.wav missing");
            var (samples, rate) = WavFile.Read(path);
            Assert.Equal(recipe.SampleRate, rate);
            Assert.Empty(Levels.Problems(recipe, samples, rate));
        }
    }
}
