/*
 * Checks how a scene tree is searched and reordered. Build makes one fixed tree, hides the objects
 * a test names and returns the top one, from which the tests search by component type, by exact
 * child name or by path. The search cases sit in Searches, each with the name of the object
 * expected to own the label found.
 */
using Brelo.Runtime.Scene;
using Brelo.Runtime.Testing;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

public sealed class LookupTests
{
    // Top > [First > [Deep(label)], Second(label) > [Under(label)], Third(label)]
    private static SceneObject Build(params string[] hidden)
    {
        var scene = new Scene.Scene();
        var top = scene.CreateObject("Top");
        var first = scene.CreateObject("First", top);
        scene.CreateObject("Deep", first, typeof(TextLabel));
        var second = scene.CreateObject("Second", top, typeof(TextLabel));
        scene.CreateObject("Under", second, typeof(TextLabel));
        scene.CreateObject("Third", top, typeof(TextLabel));
        // Names are looked up from the top object, which is therefore matched apart. A misspelt
        // name makes the lookup return null and the test fail here.
        foreach (var name in hidden)
        {
            (name == "Top" ? top : top.FindDescendant(name)!).SetActive(false);
        }
        return top;
    }

    /// <summary>
    /// With First hidden, Deep is passed over although it is itself still active, and Second is
    /// found before its own child Under.
    /// </summary>
    public static TheoryData<string, string[], string?> Searches => new()
    {
        { "depth first: the first branch's descendant before a later sibling", [], "Deep" },
        { "a hidden branch is skipped; an object before its children", ["First"], "Second" },
        { "a hidden object hides what is under it", ["First", "Second"], "Third" },
        { "a hidden leaf is skipped", ["Deep"], "Second" },
        { "nothing active carries one", ["First", "Second", "Third"], null },
        { "the searched object hidden itself", ["Top"], null },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void GetComponentInChildren_searches_depth_first_from_the_object_skipping_inactive_objects(string because, string[] hidden, string? expected)
    {
        var top = Build(hidden);
        var found = top.GetComponentInChildren<TextLabel>();
        // A search that finds nothing gives a null name, which equals the null expected in the
        // last two cases.
        Assert.True(expected == found?.Owner.Name, $"{because}: {found?.Owner.Name}");
    }

    [Fact]
    public void GetComponentInChildren_works_on_a_detached_template()
    {
        var template = new SceneObject("Row");
        // The hidden object comes first, so a search that ignored the active state would return it
        // instead of Shown.
        var hidden = new SceneObject("Hidden", template, typeof(TextLabel));
        hidden.SetActive(false);
        _ = new SceneObject("Shown", template, typeof(TextLabel));
        Assert.Equal("Shown", template.GetComponentInChildren<TextLabel>()!.Owner.Name);
    }

    [Fact]
    public void FindChild_matches_a_direct_child_by_exact_name()
    {
        var top = Build();
        Assert.Equal("First", top.FindChild("First")!.Name);
        Assert.Null(top.FindChild("first"));
        Assert.Null(top.FindChild("First "));
        Assert.Null(top.FindChild("Deep"));
        Assert.Equal("Deep", top.FindPath("First/Deep")!.Name);
        Assert.Null(top.FindPath("Second/Deep"));
    }

    [Fact]
    public void MoveToEnd_and_SetParent_put_the_object_last()
    {
        var top = Build();
        top.FindChild("First")!.MoveToEnd();
        Assert.Equal(["Second", "Third", "First"], top.Children.Select(c => c.Name));
        // Second already has this parent, yet setting it again still moves it to the end.
        top.FindChild("Second")!.SetParent(top);
        Assert.Equal(["Third", "First", "Second"], top.Children.Select(c => c.Name));
    }
}
