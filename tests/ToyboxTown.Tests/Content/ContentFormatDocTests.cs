/*
 * Compares the engine's component types, read by reflection, with the headings and text of
 * docs/content-format.md. A component needs a section under its own name, and each of its settings
 * must appear there in backquotes. Gaps are gathered and reported together.
 */
using System.Reflection;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Content;

public sealed class ContentFormatDocTests
{
    [Fact]
    public void Every_setting_of_every_engine_component_is_documented_in_its_section()
    {
        var docs = File.ReadAllText(Path.Combine(Path.GetDirectoryName(ContentFolderTests.RepositoryContent())!, "docs", "content-format.md"));
        // Text before the first heading is dropped, and two sections with the same heading would
        // make this throw.
        var sections = docs.Split("\n### ").Skip(1).ToDictionary(s => s[..s.IndexOf('\n')].Trim(), s => s);
        var uiCommon = sections.First(p => p.Key.StartsWith("UI elements", StringComparison.Ordinal)).Value;
        var types = new ContentTypes([typeof(Component).Assembly]);
        var missing = new List<string>();
        foreach (var type in types.All.Where(t => types.FindComponent(t.Name) != null).OrderBy(t => t.Name))
        {
            if (!sections.TryGetValue(type.Name, out var section))
            {
                missing.Add($"{type.Name}: no section");
                continue;
            }
            // Settings are public instance fields plus properties with a public setter, inherited
            // ones included, except properties declared by Component or Behaviour.
            var settings = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name)
                .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                    .Where(p => p.SetMethod is { IsPublic: true } && p.DeclaringType != typeof(Component) && p.DeclaringType != typeof(Behaviour))
                    .Select(p => p.Name));
            // A UI element's setting may be described in the shared "UI elements" section instead
            // of its own.
            foreach (var name in settings)
                if (!section.Contains($"`{name}`") && !(typeof(UiElement).IsAssignableFrom(type) && uiCommon.Contains($"`{name}`")))
                    missing.Add($"{type.Name}.{name}");
        }
        Assert.True(missing.Count == 0, "undocumented: " + string.Join(", ", missing));
    }
}
