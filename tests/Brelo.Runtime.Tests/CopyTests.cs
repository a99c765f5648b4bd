/*
 * Checks what copying a scene object with SceneObject.Instantiate carries over and what it leaves
 * behind. The constructor builds a container inside a scene and a detached template row with
 * nested widgets, and the tests copy that row under a parent and compare copy and template.
 * Component state is copied, references into the template are redirected into the copy, and event
 * listeners stay behind. Probes write their lifecycle calls to one shared log, which shows when a
 * copy comes to life.
 */
using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Testing;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

public sealed class CopyTests
{
    /// <summary>
    /// A copied probe writes to this same log, so the calls of a copy can be read here.
    /// </summary>
    private readonly CallLog log = new();
    private readonly Scene.Scene scene = new();
    private readonly SceneObject container;
    private readonly SceneObject template;
    /// <summary>
    /// Both counters are raised only by listeners attached to the template, so any value above 0
    /// after using a copy means that a listener was copied.
    /// </summary>
    private int templateClicks;
    private int templateChanges;

    public CopyTests()
    {
        container = scene.CreateObject("Container", null, typeof(RectLayout));
        container.GetComponent<RectLayout>()!.Place(Vector2.Zero, new Vector2(100, 200), new Vector2(500, 500));
        // An existing child is needed to show that copies are added behind it.
        scene.CreateObject("Header", container);

        // Item templates are kept detached, so their own components are never created.
        template = new SceneObject("Row", null, typeof(RectLayout), typeof(LayoutHints));
        template.AddComponent(new Probe(log, "row"));
        template.GetComponent<RectLayout>()!.Place(Vector2.Zero, new Vector2(10, 20), new Vector2(300, 40));
        template.GetComponent<LayoutHints>()!.PreferredHeight = 40;
        var panel = new SceneObject("Panel", template, typeof(Image));
        panel.GetComponent<Image>()!.Color = new Rgba(1, 0, 0);
        var buttonObject = new SceneObject("Button", panel, typeof(Image), typeof(Button));
        var face = buttonObject.GetComponent<Image>()!;
        face.Color = new Rgba(0, 0, 1, 0.5f);
        var button = buttonObject.GetComponent<Button>()!;
        button.Interactable = false;
        // The target graphic lies inside the template, which makes it a reference that the copy
        // has to redirect.
        button.TargetGraphic = face;
        button.Clicked += () => templateClicks++;
        var label = new SceneObject("Label", buttonObject, typeof(TextLabel)).GetComponent<TextLabel>()!;
        label.Text = "Bonjour";
        label.FontSize = 22;
        label.Alignment = HorizontalAlignment.Center;
        label.Bold = true;
        label.Color = Rgba.White;
        var hidden = new SceneObject("Hidden", panel, typeof(TextLabel));
        // Switched off on its own, so the tests can tell a copied inactive flag from an object
        // that is inactive through its parent.
        hidden.SetActive(false);
        var input = new SceneObject("Input", panel, typeof(TextInput)).GetComponent<TextInput>()!;
        input.ContentType = InputContentType.IntegerNumber;
        input.CharacterLimit = 4;
        // The text is set before the listener is attached, so this change is not counted.
        input.Text = "12";
        input.ValueChanged += _ => templateChanges++;
    }

    [Fact]
    public void A_copy_is_the_parents_last_child_with_every_components_state()
    {
        var first = SceneObject.Instantiate(template, container);
        var second = SceneObject.Instantiate(template, container);

        Assert.Equal(["Header", "Row", "Row"], container.Children.Select(c => c.Name));
        Assert.Same(second, container.Children[^1]);
        Assert.NotSame(first, second);
        Assert.Null(template.Parent);
        // The template's own flag is not the cause: without a scene above it, it does not count as
        // active in a hierarchy.
        Assert.False(template.ActiveInHierarchy);

        var label = second.Require<TextLabel>("Panel/Button/Label");
        Assert.Equal(("Bonjour", 22f, HorizontalAlignment.Center, true, Rgba.White), (label.Text, label.FontSize, label.Alignment, label.Bold, label.Color));
        // Equal values alone would also hold if the copy shared the template's label, so identity
        // is checked too.
        Assert.NotSame(template.Require<TextLabel>("Panel/Button/Label"), label);
        Assert.Equal(new Rgba(1, 0, 0), second.Require<Image>("Panel").Color);
        Assert.False(second.Require<Button>("Panel/Button").Interactable);
        var input = second.Require<TextInput>("Panel/Input");
        Assert.Equal(("12", InputContentType.IntegerNumber, 4), (input.Text, input.ContentType, input.CharacterLimit));
        Assert.Equal(40, second.GetComponent<LayoutHints>()!.PreferredHeight);
        Assert.False(second.FindPath("Panel/Hidden")!.ActiveSelf);
        // The sibling of the hidden object is active, so the inactive flag was copied to the right
        // object and did not spread.
        Assert.True(second.FindPath("Panel/Input")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_copys_components_are_created_and_activated_the_templates_never()
    {
        var copy = SceneObject.Instantiate(template, container);
        // Creation and activation take place inside Instantiate, before any frame; the first-frame
        // call waits for RunFrame. Take empties the log, so the next check sees only what the
        // frame added.
        Assert.Equal(["row:created", "row:activated"], log.Take());
        scene.RunFrame();
        Assert.Equal(["row:first"], log.Take());
        // The template's probe remains in the Attached state, and the log holds a single set of
        // calls, the copy's.
        Assert.Equal(ComponentState.Attached, template.GetComponent<Probe>()!.State);
        Assert.All(copy.Components, c => Assert.True(c.IsActive));
    }

    [Fact]
    public void The_target_graphic_points_into_the_copy_and_listeners_stay_with_the_template()
    {
        var copy = SceneObject.Instantiate(template, container);
        var button = copy.Require<Button>("Panel/Button");
        Assert.Same(copy.Require<Image>("Panel/Button"), button.TargetGraphic);
        Assert.Same(template.Require<Image>("Panel/Button"), template.Require<Button>("Panel/Button").TargetGraphic);

        Assert.Equal(0, button.ListenerCount);
        Assert.Equal(1, template.Require<Button>("Panel/Button").ListenerCount);
        // The template's button was made non-interactable and the copy took that over, so it must
        // be enabled before a click can succeed.
        button.Interactable = true;
        Assert.True(button.Click());
        copy.Require<TextInput>("Panel/Input").Text = "34";
        // The click and the text change both took effect on the copy, yet neither reached the
        // template's listeners.
        Assert.Equal((0, 0), (templateClicks, templateChanges));
    }

    [Fact]
    public void The_copy_keeps_the_templates_local_placement_relative_to_its_new_parent()
    {
        var copy = SceneObject.Instantiate(template, container);
        LayoutEngine.Arrange(scene, new RectF(0, 0, 800, 600));
        // The container is at 100, 200 and the row at 10, 20 within it, which gives 110, 220. The
        // arrange pass comes first because the screen rectangle is its result.
        Assert.Equal(new RectF(110, 220, 300, 40), copy.GetComponent<RectLayout>()!.ScreenRect);
    }

    [Fact]
    public void References_inside_the_copy_are_remapped_outside_ones_kept_and_collections_owned()
    {
        // An object outside the template, to be kept as it is, in contrast to the panel inside it.
        var outside = scene.CreateObject("Outside", null, typeof(Image));
        var holder = template.AddComponent<Holder>();
        var panel = template.FindChild("Panel")!;
        holder.Items.Add(panel);
        holder.Items.Add(outside);
        holder.Slots = [panel, null];
        holder.Linked = outside.GetComponent<Image>();
        holder.Callback = () => 1;

        var copy = SceneObject.Instantiate(template, container).GetComponent<Holder>()!;

        Assert.NotSame(holder.Items, copy.Items);
        // The first item now points to the copy's own panel and the second still to the shared
        // outside object. The next line makes sure that the template's list was not rewritten on
        // the way.
        Assert.Equal([copy.Owner.FindChild("Panel")!, outside], copy.Items);
        Assert.Equal([panel, outside], holder.Items);
        Assert.NotSame(holder.Slots, copy.Slots);
        Assert.Same(copy.Owner.FindChild("Panel"), copy.Slots[0]);
        Assert.Same(outside.GetComponent<Image>(), copy.Linked);
        // Delegates are dropped from the copy, in line with event listeners, while the template
        // keeps its own.
        Assert.Null(copy.Callback);
        Assert.NotNull(holder.Callback);
    }

    [Fact]
    public void A_template_in_the_scene_is_copied_too_and_its_copy_created_afresh()
    {
        var live = SceneObject.Instantiate(template, container);
        // The first copy has already logged its creation, so the log is cleared to leave only the
        // calls of the second.
        log.Clear();
        var copy = SceneObject.Instantiate(live, scene.Root);
        Assert.Equal(["row:created", "row:activated"], log.Calls);
        Assert.Same(copy, scene.Root.Children[^1]);
        // No frame has run since the copy was made, so its first-frame step is still due.
        Assert.False(copy.GetComponent<Probe>()!.FirstFrameDone);
    }
}
