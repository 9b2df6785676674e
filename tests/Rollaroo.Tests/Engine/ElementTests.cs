using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Tests.Engine;

public class ElementTests
{
    [Fact]
    public void A_destroyed_element_answers_in_its_own_tree_until_the_frame_ends_but_no_longer_by_path()
    {
        var world = TestWorld.Create();
        var canvas = world.CreateElement("Canvas");
        var panel = world.CreateElement("Panel", canvas);
        var text = world.CreateElement("Text", world.CreateElement("Content", panel));
        var probe = text.AddComponent<Probe>();
        Assert.Same(text, world.Find("Canvas/Panel/Content/Text"));
        // This tick gets Start out of the way, so the next one contains just the update under
        // test.
        world.Tick(0.01);

        bool ownTreeAnswers = false;
        Element? foundByPath = null;
        Element? replacement = null;
        // The work runs inside Update because the difference between marked for removal and
        // removed exists only while a frame is under way.
        probe.OnUpdate = p =>
        {
            panel.Destroy();
            // Searching from the panel itself still reaches the text, and the probe is not yet
            // destroyed, although Destroy has been called above.
            ownTreeAnswers = panel.Find("Content/Text") == text && !p.IsDestroyed;
            replacement = world.CreateElement("Panel", canvas);
            world.CreateElement("Text", world.CreateElement("Content", replacement));
            foundByPath = world.Find("Canvas/Panel");
        };
        world.Tick(0.01);

        // The element goes at the end of the frame, but the world's path search already skips it,
        // so a panel closed and opened again in one frame is found as the new one.
        Assert.True(ownTreeAnswers);
        Assert.Same(replacement, foundByPath);
        Assert.Same(replacement, world.Find("Canvas/Panel"));
        Assert.True(text.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        // Destroying the panel reaches the component two levels below it, with OnDisable before
        // OnDestroy.
        Assert.Equal(["OnDisable", "OnDestroy"], probe.Calls.TakeLast(2));
        Assert.Equal([replacement!], canvas.Children);
    }

    [Fact]
    public void Lifecycle_runs_awake_and_enable_at_once_start_next_frame_and_follows_activation()
    {
        var world = TestWorld.Create();
        var parent = world.CreateElement("parent");
        var child = world.CreateElement("child", parent);
        var probe = child.AddComponent<Probe>();
        // No tick has happened yet, so both calls came from AddComponent itself.
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);

        world.Tick(0.01);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Calls);

        probe.Calls.Clear();
        parent.SetActive(false);
        world.Tick(0.01);
        Assert.False(child.ActiveInHierarchy);
        // Turning the parent off leaves the child's own flag alone, which is how the child comes
        // back by itself when the parent returns.
        Assert.True(child.ActiveSelf);
        Assert.Equal(["OnDisable"], probe.Calls);

        probe.Calls.Clear();
        parent.SetActive(true);
        world.Tick(0.01);
        // Start is missing here because it ran in the first activation and is not repeated.
        Assert.Equal(["OnEnable", "Update"], probe.Calls);
    }

    [Fact]
    public void Update_reaches_each_component_that_has_one_inherited_or_not_in_the_order_they_were_added()
    {
        var world = TestWorld.Create();
        var calls = new List<string>();
        var element = world.CreateElement("e");
        element.AddComponent<Ticking>().OnUpdate = () => calls.Add("own");
        // Sits between two updating components to show that one without an Update neither breaks
        // the round nor changes its order.
        element.AddComponent<Quiet>();
        element.AddComponent<InheritsTicking>().OnUpdate = () => calls.Add("inherited");
        world.CreateElement("later").AddComponent<Ticking>().OnUpdate = () => calls.Add("later");

        world.Tick(0.01);
        world.Tick(0.01);

        Assert.Equal(["own", "inherited", "later", "own", "inherited", "later"], calls);
    }

    [Fact]
    public void A_component_on_an_inactive_element_wakes_only_when_the_element_turns_on()
    {
        var world = TestWorld.Create();
        var element = world.CreateElement("hidden");
        element.SetActive(false);
        var probe = element.AddComponent<Probe>();
        world.Tick(0.01);
        // Not even Awake runs while the element is inactive, so code must not count on it right
        // after AddComponent.
        Assert.Empty(probe.Calls);

        element.SetActive(true);
        world.Tick(0.01);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Calls);
    }

    [Fact]
    public void Sibling_order_and_find_by_path()
    {
        var world = TestWorld.Create();
        var root = world.CreateElement("root");
        var a = world.CreateElement("a", root);
        var b = world.CreateElement("b", root);
        var c = world.CreateElement("c", root);

        // The order goes from a, b, c to c, a, b. That already puts a at index 1, so the next call
        // must leave the order unchanged.
        c.SetAsFirstSibling();
        a.SetSiblingIndex(1);

        Assert.Equal(["c", "a", "b"], root.Children.Select(e => e.Name));
        Assert.Equal(2, b.SiblingIndex);
        Assert.Null(root.Find("a/missing"));
        Assert.Same(b, root.Find("b"));
    }

    [Fact]
    public void Canvas_position_composes_parent_scale_rotation_and_position()
    {
        var world = TestWorld.Create();
        var board = world.CreateElement("board");
        board.Position = new Vector2(10, 20);
        board.Scale = new Vector2(2);
        board.Rotation = 90;
        var token = world.CreateElement("token", board);
        token.Position = new Vector2(5, 0);

        // Scale comes first, then rotation, then the parent's position: (5, 0) doubles to (10, 0),
        // turns by 90 degrees to (0, 10), and adding (10, 20) gives (10, 30).
        var position = token.CanvasPosition;

        Assert.Equal(10, position.X, 3);
        Assert.Equal(30, position.Y, 3);
    }

    private class Ticking : Component
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }

    /// <summary>
    /// Declares no Update of its own, so it is reached only if the world also recognises an
    /// inherited one.
    /// </summary>
    private sealed class InheritsTicking : Ticking;

    private sealed class Quiet : Component;
}
