/*
 * Covers how prefab files become nodes: instances with overrides, prefabs nested in prefabs,
 * references that stay within each copy, and button clicks bound to methods by text. The tests
 * write prefabs and scenes into a ContentFixture, then load the scene to inspect its nodes or
 * build it through the catalog to compare the exact problem lines. Copies made at run time with
 * Node.Instantiate are held to the same rules about inner references.
 */
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Content;

public sealed class PrefabTests
{
    /// <summary>
    /// Shared by the first two tests. The girl contains the hand prefab twice under different
    /// names, so a path such as Body/LeftHand reaches into a nested prefab. The hand's own
    /// sortingOrder of 1 and the girl's amount of 1 are the values that overrides are measured
    /// against.
    /// </summary>
    private static ContentFixture Fixture() => new ContentFixture("Room")
        .Prefab("hand", """
            { "name": "Hand", "components": [ { "type": "SpriteView", "sprite": "sprite:circle", "sortingOrder": 1 } ] }
            """)
        .Prefab("girl", """
            // a prefab is one node; its ids are its own
            { "name": "Girl", "tag": "Character", "id": "root",
              "components": [ { "type": "Everything", "amount": 1, "other": "#body" } ],
              "children": [
                { "name": "Body", "id": "body", "children": [
                  { "prefab": "prefab:hand", "name": "LeftHand", "position": [-1, 0, 0] },
                  { "prefab": "prefab:hand", "name": "RightHand", "position": [1, 0, 0] } ] } ] }
            """);

    [Fact]
    public void Instances_copy_the_prefab_with_overrides_nested_prefabs_and_inner_references()
    {
        using var content = Fixture().Scene("Room", """
            { "name": "Room", "nodes": [
              { "prefab": "prefab:girl", "id": "g1", "name": "Girl 1", "position": [2, 0, 0] },
              { "prefab": "prefab:girl", "id": "g2", "name": "Girl 2", "position": [0, -5.5, 0],
                "overrides": { "Body/LeftHand:SpriteView.sortingOrder": 9, ":Everything.amount": 3, "Body/RightHand:active": false } },
              { "name": "Watcher", "components": [ { "type": "Everything", "other": "#g2/Body/LeftHand", "view": "#g1/Body/RightHand:SpriteView",
                "template": "prefab:girl" } ] } ] }
            """);
        using var host = content.Host(out _);
        Assert.True(host.Scenes.LoadImmediately("Room"), string.Join("\n", host.Scenes.LastProblems));

        var roots = host.Scenes.Current!.Roots;
        var g1 = roots[0];
        var g2 = roots[1];
        // Name and position come from the instance, while the tag it leaves out is kept from the
        // prefab.
        Assert.Equal(("Girl 1", "Character", new Vector3(2, 0, 0)), (g1.Name, g1.Tag, g1.LocalPosition));
        // The first girl keeps the prefab's 1 although the second overrides it with 9, so an
        // override must not leak into the prefab or its other instances.
        Assert.Equal(1, g1.Find("Body/LeftHand")!.GetComponent<SpriteView>()!.sortingOrder);
        Assert.Equal(9, g2.Find("Body/LeftHand")!.GetComponent<SpriteView>()!.sortingOrder);
        // Reads amountSeenAtCreate, not amount: the override of 3 has to be in place by the time
        // that value is recorded.
        Assert.Equal(3f, g2.GetComponent<Everything>()!.amountSeenAtCreate);
        Assert.False(g2.Find("Body/RightHand")!.ActiveSelf);
        // A reference inside the prefab points into each copy.
        Assert.Same(g1.Find("Body"), g1.GetComponent<Everything>()!.other);
        Assert.Same(g2.Find("Body"), g2.GetComponent<Everything>()!.other);

        // From outside, a path starts at the instance's id and goes down by node names; a
        // component name after the colon picks that component instead of the node.
        var watcher = roots[2].GetComponent<Everything>()!;
        Assert.Same(g2.Find("Body/LeftHand"), watcher.other);
        Assert.Same(g1.Find("Body/RightHand")!.GetComponent<SpriteView>(), watcher.view);

        // "prefab:NAME" is a template outside the scene; Instantiate copies it into the scene.
        Assert.Null(watcher.template!.Scene);
        // The copy takes the prefab's own name with "(Clone)" added, and its inner reference must
        // lead to its own Body, not the template's.
        var copy = Node.Instantiate(watcher.template);
        Assert.Equal("Girl(Clone)", copy.Name);
        Assert.Same(copy.Find("Body"), copy.GetComponent<Everything>()!.other);
        Assert.Equal(1f, copy.GetComponent<Everything>()!.amountSeenAtCreate);
    }

    [Fact]
    public void Bad_overrides_and_a_prefab_that_contains_itself_are_content_errors()
    {
        // The prefab that contains itself must end as a problem; following it without a check
        // would never finish.
        using var content = Fixture()
            .Prefab("loop", """{ "name": "Loop", "children": [ { "prefab": "prefab:loop" } ] }""")
            .Scene("Room", """
            { "name": "Room", "nodes": [
              { "prefab": "prefab:girl", "name": "G", "overrides": {
                  "Body/Foot:SpriteView.sortingOrder": 1,
                  "Body/LeftHand:Camera.depth": 1,
                  "Body/LeftHand:SpriteView.sortingOrdr": 1 } },
              { "prefab": "prefab:loop" } ] }
            """);
        using var host = content.Host(out var catalog);
        catalog.BuildScene("Room", -1, out var problems);
        // Each bad override is reported at its own line, 3, 4 or 5, not at the line of the
        // instance. When the child does not exist the message names the instance, /G; otherwise it
        // names the child. The order is part of the check, and it is not the order of lines: the
        // unknown field comes last, after the looping prefab.
        Assert.Equal(new[]
        {
            "content/scenes/Room.scene.json:3: /G: override 'Body/Foot:SpriteView.sortingOrder': no child 'Body/Foot' in the prefab",
            "content/scenes/Room.scene.json:4: /G/Body/LeftHand: override 'Body/LeftHand:Camera.depth': no Camera on LeftHand",
            "content/prefabs/loop.prefab.json:1: /Loop: prefab 'loop' contains itself",
            "content/scenes/Room.scene.json:5: /G/Body/LeftHand: unknown field 'sortingOrdr' on SpriteView",
        }, problems.Lines());
    }

    [Fact]
    public void Button_clicks_written_in_the_file_call_the_named_methods_also_on_copies()
    {
        // An onClick entry is an id, a component, a method and at most one argument in brackets.
        // The prefab's three entries cover no argument, an int and a string.
        using var content = new ContentFixture("Menu").Prefab("panel", """
            { "name": "Panel", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Target", "id": "t", "components": [ { "type": "Everything" } ] },
              { "name": "Go", "components": [ { "type": "Button", "onClick": ["#t:Everything.Click", "#t:Everything.Pick(3)", "#t:Everything.Say(hello)"] } ] } ] }
            """).Scene("Menu", """
            { "name": "Menu", "nodes": [
              { "prefab": "prefab:panel", "name": "P" },
              { "name": "Bad", "id": "b", "components": [ { "type": "Canvas" }, { "type": "Everything" },
                { "type": "Button", "onClick": ["#b:Everything.Fly", "#b:Everything.Pick", "#b:Everything.Pick(x)"] } ] } ] }
            """);
        using var host = content.Host(out var catalog);
        catalog.BuildScene("Menu", -1, out var problems);
        // Three ways to go wrong: no such method, a missing argument, and an argument that does
        // not convert. The valid prefab in the same scene adds no problem.
        Assert.Equal(new[]
        {
            "content/scenes/Menu.scene.json:4: /Bad: Button.onClick: Everything has no public method 'Fly'",
            "content/scenes/Menu.scene.json:4: /Bad: Button.onClick: Everything.Pick takes arguments; give one as \"Pick(value)\"",
            "content/scenes/Menu.scene.json:4: /Bad: Button.onClick: Everything.Pick takes no single int, float or string argument matching 'x'",
        }, problems.Lines());

        // Rewrites the scene without the bad node while the host stays open, so the load has to
        // pick up the new text.
        content.Scene("Menu", """{ "name": "Menu", "nodes": [ { "prefab": "prefab:panel", "name": "P" } ] }""");
        Assert.True(host.Scenes.LoadImmediately("Menu"), string.Join("\n", host.Scenes.LastProblems));
        var panel = host.Scenes.Current!.Roots[0];
        // One click runs all three entries, leaving a count of 1, the argument 3 and the text
        // "hello".
        panel.Find("Go")!.GetComponent<Button>()!.Click();
        var target = panel.Find("Target")!.GetComponent<Everything>()!;
        Assert.Equal((1, 3, "hello"), (target.clicks, target.lastArgument, target.lastText));

        // Copied only after the click, so that the two counts can show which target the copy's
        // button reaches: 2 on the copy, still 1 on the first.
        var copy = Node.Instantiate(panel);
        copy.Find("Go")!.GetComponent<Button>()!.Click();
        Assert.Equal(2, copy.Find("Target")!.GetComponent<Everything>()!.clicks); // copied with its count of 1
        Assert.Equal(1, target.clicks); // the copy's button calls the copy's target
    }
}
