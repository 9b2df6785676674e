using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>Panels slide in, toasts come and go: as timelines on the device's clock.</summary>
public class PanelMotionTests
{
    [Fact]
    public void A_panel_is_made_below_the_canvas_slides_in_with_an_overshoot_and_rests_at_the_centre_after_0_4_s()
    {
        var menu = MenuDevice.AtMainMenu();
        // Called directly and not through a tap, so no frame has passed when the starting position
        // is read.
        menu.Main.CreateSettingPanel();
        var content = menu.Find("Canvas/SettingPanel/Content")!;
        Assert.Equal(new Vector2(0, -1300), content.Position); // never drawn at rest before it slides

        var heights = new List<float>();
        // Steps frame by frame to catch the overshoot, which a single long run would miss, and
        // goes on for longer than the 0.4 s slide.
        for (double t = 0; t < 0.5; t += TestDevices.Frame)
        {
            menu.Frames(1);
            heights.Add(content.Position.Y);
        }

        // The panel comes up from -1300, so any height above 0 means it went past the centre.
        Assert.True(heights.Max() > 0, "ease-out-back passes the centre before settling");
        Assert.Equal(Vector2.Zero, content.Position);
    }

    [Fact]
    public void Two_toasts_in_quick_succession_each_keep_their_text_the_older_moves_up_and_both_fade_away()
    {
        var menu = MenuDevice.AtMainMenu();
        var toasts = menu.Stack.GetComponent<ToastLayer>()!;

        menu.Stack.ShowToast("No Internet Connection");
        menu.Frames(1);
        menu.Stack.ShowToast("No Such a Room Found");
        menu.Device.Run(0.5);

        // Shown lists the oldest toast first, so index 0 is the one that has been pushed up.
        Assert.Equal(["No Internet Connection", "No Such a Room Found"],
            toasts.Shown.Select(t => t.Find("Text")!.GetComponent<Text>()!.Value));
        Assert.True(toasts.Shown[0].Position.Y > toasts.Shown[1].Position.Y);
        Assert.All(toasts.Shown, t => Assert.Equal(1f, t.Opacity));

        menu.Device.Run(3);
        Assert.Empty(toasts.Shown);
        // Faded toasts must leave the element tree as well as the list, or they would pile up
        // under the layer.
        Assert.Empty(toasts.Element.Children);
    }
}
