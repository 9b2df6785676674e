using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Tests.Engine;

public class InputRoutingTests
{
    private sealed class TapCounter : Component, ITapHandler
    {
        public int Taps { get; private set; }

        public void OnTap(Vector2 canvasPoint) => Taps++;
    }

    /// <summary>
    /// Counts offers apart from its answer, so a test can tell a handler that was asked and
    /// declined from one that was never asked.
    /// </summary>
    private sealed class BackTaker : Component, IBackHandler
    {
        public bool Takes { get; set; } = true;

        public int Offers { get; private set; }

        public bool OnBack()
        {
            Offers++;
            return Takes;
        }
    }

    /// <summary>
    /// The size spreads evenly around the position: a 100 by 100 button at zero covers -50 to 50 on
    /// both axes, which is why a tap at (80, 80) misses it but hits one of 200 by 200.
    /// </summary>
    private static Button AddButton(World world, string name, Element parent, Vector2 position, Vector2 size)
    {
        var element = world.CreateElement(name, parent);
        element.Position = position;
        element.Size = size;
        return element.AddComponent<Button>();
    }

    [Fact]
    public void A_tap_reaches_only_the_topmost_interactable_button()
    {
        var world = TestWorld.Create();
        var canvas = world.CreateElement("Canvas");
        var below = AddButton(world, "below", canvas, Vector2.Zero, new Vector2(200, 200));
        var above = AddButton(world, "above", canvas, Vector2.Zero, new Vector2(100, 100));
        // Created last, so it lies on top at the tapped point. Being not interactable, it must let
        // the tap through to "above" and not swallow it.
        var dimmed = AddButton(world, "dimmed", canvas, Vector2.Zero, new Vector2(50, 50));
        dimmed.Interactable = false;

        world.Input.EnqueueTap(Vector2.Zero);
        world.Input.EnqueueTap(new Vector2(80, 80)); // outside "above", inside "below"
        world.Tick(0.01);

        // The tap at zero is inside all three but counts once, for "above"; the one at (80, 80)
        // goes to "below". Both were handled in the same tick.
        Assert.Equal((1, 1, 0), (above.ClickCount, below.ClickCount, dimmed.ClickCount));
    }

    [Fact]
    public void An_own_layer_with_a_higher_sort_order_is_on_top_whatever_the_tree_order()
    {
        var world = TestWorld.Create();
        var canvas = world.CreateElement("Canvas");
        var raised = AddButton(world, "raised", canvas, Vector2.Zero, new Vector2(100, 100));
        raised.Element.OverrideSorting = true;
        raised.Element.SortOrder = 6;
        // Same place and size but created after "raised", so tree order alone would give it the
        // tap.
        var later = AddButton(world, "later", canvas, Vector2.Zero, new Vector2(100, 100));

        world.Input.EnqueueTap(Vector2.Zero);
        world.Tick(0.01);

        Assert.Equal((1, 0), (raised.ClickCount, later.ClickCount));
    }

    [Fact]
    public void Nothing_reaches_buttons_while_the_dispatcher_is_off_but_tap_areas_still_answer()
    {
        var world = TestWorld.Create();
        var canvas = world.CreateElement("Canvas");
        var button = AddButton(world, "button", canvas, Vector2.Zero, new Vector2(100, 100));
        var token = world.CreateElement("token", canvas);
        token.Position = new Vector2(200, 0);
        token.AddComponent<CircleCollider>().Radius = 15;
        var counter = token.AddComponent<TapCounter>();
        world.Tick(0.01);

        world.Input.EventDispatcherEnabled = false;
        world.Input.EnqueueTap(Vector2.Zero);
        // 10 across and 5 up from the token's centre is a distance of about 11.2, inside the
        // radius of 15; the next tap is 20 away.
        world.Input.EnqueueTap(new Vector2(210, 5));
        world.Input.EnqueueTap(new Vector2(220, 0)); // just outside the circle
        world.Tick(0.01);

        Assert.Equal(0, button.ClickCount);
        Assert.Equal(1, counter.Taps);
        // Each tap is counted, including the one on the silent button and the one that hit
        // nothing.
        Assert.Equal(3, world.Input.TapCount);
    }

    [Fact]
    public void A_disabled_tap_area_takes_no_tap_and_the_one_beneath_does()
    {
        var world = TestWorld.Create();
        var board = world.CreateElement("board");
        // Colliders take on the scale of their parents: radius 10 reaches 20 canvas units here.
        // Without that, the taps at 18 would miss both circles.
        board.Scale = new Vector2(2);
        var under = world.CreateElement("under", board);
        under.AddComponent<CircleCollider>().Radius = 10;
        var underTaps = under.AddComponent<TapCounter>();
        var over = world.CreateElement("over", board);
        var overArea = over.AddComponent<CircleCollider>();
        overArea.Radius = 10;
        var overTaps = over.AddComponent<TapCounter>();
        world.Tick(0.01);

        world.Input.EnqueueTap(new Vector2(18, 0)); // inside radius 10 at scale 2
        world.Tick(0.01);
        // Only the collider goes off. The counter beside it stays enabled, but with no area to hit
        // it is passed over and the tap falls to "under".
        overArea.Enabled = false;
        world.Input.EnqueueTap(new Vector2(18, 0));
        world.Tick(0.01);

        Assert.Equal((1, 1), (overTaps.Taps, underTaps.Taps));
    }

    [Fact]
    public void Keys_are_down_for_one_frame_and_typed_text_goes_to_the_focused_field()
    {
        var world = TestWorld.Create();
        var canvas = world.CreateElement("Canvas");
        var fieldElement = world.CreateElement("code", canvas);
        fieldElement.Size = new Vector2(300, 60);
        var field = fieldElement.AddComponent<InputField>();
        field.DigitsOnly = true;
        field.CharacterLimit = 7;
        string? submitted = null;
        field.EndEdit += text => submitted = text;

        world.Input.EnqueueKey(Key.Back);
        world.Input.EnqueueText("12"); // nothing focused yet: dropped
        world.Tick(0.01);
        Assert.True(world.Input.GetKeyDown(Key.Back));
        Assert.Equal("", field.Text);

        // The order in the queue matters: this tap focuses the field, so the text and keys queued
        // behind it reach the field within the same tick.
        world.Input.EnqueueTap(Vector2.Zero);
        world.Input.EnqueueText("12a34567890");
        world.Input.EnqueueKey(Key.Backspace);
        world.Input.EnqueueKey(Key.Enter);
        world.Tick(0.01);

        Assert.False(world.Input.GetKeyDown(Key.Back));
        // Backspace was queued for this very frame, yet it does not read as down, because the
        // focused field used it.
        Assert.False(world.Input.GetKeyDown(Key.Backspace));
        // From "12a34567890" the letter is dropped, the limit of 7 keeps "1234567", and Backspace
        // takes off the 7. Enter then submits the text and gives up the focus.
        Assert.Equal("123456", field.Text);
        Assert.Equal("123456", submitted);
        Assert.Null(world.Input.FocusedField);
    }

    [Fact]
    public void A_panel_that_blocks_taps_shields_the_button_beneath()
    {
        var world = TestWorld.Create();
        var canvas = world.CreateElement("Canvas");
        var beneath = AddButton(world, "beneath", canvas, Vector2.Zero, new Vector2(100, 100));
        var panel = world.CreateElement("panel", canvas);
        panel.Size = new Vector2(400, 400);
        // The panel has no handler of its own. It is later in the tree and covers the button, so
        // blocking alone must end the search for a target.
        panel.AddComponent<Image>().BlocksTaps = true;

        world.Input.EnqueueTap(Vector2.Zero);
        world.Tick(0.01);

        Assert.Equal(0, beneath.ClickCount);
        Assert.Equal("blocked", world.Input.LastTap.Kind);
    }

    [Fact]
    public void The_back_key_goes_to_the_topmost_panel_that_takes_it_before_the_global_action()
    {
        var world = TestWorld.Create();
        var canvas = world.CreateElement("Canvas");
        var lower = world.CreateElement("Menu", canvas).AddComponent<BackTaker>();
        // The later sibling, so it is asked before "Menu".
        var upper = world.CreateElement("Dialog", canvas).AddComponent<BackTaker>();

        world.Input.EnqueueKey(Key.Back);
        world.Tick(0.01);
        Assert.Equal((1, 0), (upper.Offers, lower.Offers));
        Assert.Same(upper.Element, world.Input.BackTakenBy);
        // A key that a panel took does not read as down, so code that polls for Back does not act
        // on it a second time.
        Assert.False(world.Input.GetKeyDown(Key.Back));

        upper.Takes = false; // a dialog that lets the key through
        world.Input.EnqueueKey(Key.Back);
        world.Tick(0.01);
        // Counts run on through the test: the upper one is asked again and declines, and only then
        // is the lower one asked, for the first time.
        Assert.Equal((2, 1), (upper.Offers, lower.Offers));
        Assert.Same(lower.Element, world.Input.BackTakenBy);

        lower.Element.SetActive(false);
        world.Input.EnqueueKey(Key.Back);
        world.Tick(0.01);
        // An inactive element is not asked at all, so the lower count stays at 1 while the upper
        // one declines once more.
        Assert.Equal((3, 1), (upper.Offers, lower.Offers));
        Assert.Null(world.Input.BackTakenBy);
        Assert.True(world.Input.GetKeyDown(Key.Back)); // nobody took it: the global back action sees it
    }
}
