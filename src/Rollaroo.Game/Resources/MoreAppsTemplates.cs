using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The other apps' panel and its row: an icon, the app's name and a download button.</summary>
internal static class MoreAppsTemplates
{
    private static readonly Vector2 RowSize = new(580, 112);

    public static Element Panel(World world)
    {
        var (root, content) = Build.Dialog(world, "MoreApps", new Vector2(620, 620), "More Apps");
        var manager = root.AddComponent<AppManager>();
        manager.ContentPanel = Build.Node(world, "List", content, new Vector2(0, 20), new Vector2(RowSize.X, 300));
        manager.ListItemTemplate = world.Resources.Load(ResourcePaths.MoreAppsRow);
        manager.RowSpacing = RowSize.Y + 18;
        manager.NoOfApp = 2;
        manager.AppName = ["Rollaroo Dice", "Rollaroo Champions"];
        manager.AppIcon = ["dice/6", "trophy"];
        root.AddComponent<DialogParts>().Close = Build.Button(world, "CloseBtn", content, "Close", new Vector2(0, -230), new Vector2(260, 84));
        return root;
    }

    /// <summary>One row, placed for the first entry; the panel moves each later one down.</summary>
    public static Element Row(World world)
    {
        var row = Build.Picture(world, "App", null, "field", new Vector2(0, 75), RowSize);
        var controller = row.AddComponent<AppController>();
        // Icon, name and button each in a column of their own, with room between the name and the button.
        controller.App = Build.Picture(world, "Icon", row, "white", new Vector2(-235, 0), new Vector2(80)).GetComponent<Image>();
        controller.Name = Build.Label(world, "Name", row, "", new Vector2(-40, 0), new Vector2(290, 60), 24, bold: true, color: GameColors.Ink);
        controller.Name.Align = TextAlign.Left;
        controller.Download = Build.Button(world, "Download", row, "Download", new Vector2(205, 0), new Vector2(150, 72), fontSize: 22);
        return row;
    }
}
