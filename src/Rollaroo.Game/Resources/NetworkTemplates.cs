using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Resources;

/// <summary>The network panel: hosting for friends on the local network, and the hosts found there.</summary>
internal static class NetworkTemplates
{
    public const int HostRows = 3;

    public static Element NetworkPanel(World world)
    {
        var (root, content) = Build.Dialog(world, "NetworkPanel", new Vector2(660, 1200), "This Network");
        var panel = root.AddComponent<NetworkPanel>();

        Build.Label(world, "OpenLabel", content, "Open to this network", new Vector2(-90, 440), new Vector2(380, 60), 30, color: GameColors.Ink)
            .Align = TextAlign.Left;
        panel.OpenSwitch = Build.Button(world, "Open", content, SettingManager.OffLabel, new Vector2(200, 440), new Vector2(160, 76), fontSize: 28);
        panel.OpenSwitch.GetComponent<Image>()!.Sprite = "toggle/off";
        panel.Note = Label(world, content, "Note", 372, 22, GameColors.Secondary, lines: 2);
        panel.Address = Build.Label(world, "Address", content, "", new Vector2(0, 320), new Vector2(600, 50), 32, bold: true, color: GameColors.Accent);
        panel.QrCode = Build.Picture(world, "QrCode", content, "white", new Vector2(0, 170), new Vector2(240)).GetComponent<Image>();
        panel.QrCode!.Element.SetActive(false);
        panel.Status = Label(world, content, "Status", 25, 22, GameColors.Secondary);

        Build.Label(world, "HostsCaption", content, "Hosts on this network", new Vector2(0, -40), new Vector2(600, 50), 28, bold: true,
            color: GameColors.Ink);
        panel.NoHosts = Label(world, content, "NoHosts", -100, 22, GameColors.Secondary);
        panel.NoHosts.Value = "Looking for hosts...";
        for (int i = 0; i < HostRows; i++)
        {
            var row = Build.Button(world, "Host" + (i + 1), content, "", new Vector2(0, -100 - i * 70), new Vector2(580, 62), primary: false, fontSize: 24);
            row.Element.SetActive(false);
            panel.HostRows.Add(row);
        }

        panel.AddressField = Build.Field(world, "ServerAddress", content, new Vector2(-80, -330), new Vector2(440, 76), "Server address");
        panel.AddressField.CharacterLimit = 200;
        panel.AddressField.FontSize = 24;
        panel.AddressField.EndEdit += _ => panel.UseTyped();
        panel.UseButton = Build.Button(world, "Use", content, "Use", new Vector2(225, -330), new Vector2(140, 76), fontSize: 28);
        panel.Message = Label(world, content, "Message", -392, 22, GameColors.Accent, lines: 2);
        panel.PlayingThrough = Label(world, content, "PlayingThrough", -445, 24, GameColors.Ink);
        panel.ThisComputer = Build.Button(world, "ThisComputer", content, "This computer", new Vector2(-145, -520), new Vector2(270, 84), primary: false, fontSize: 28);
        panel.CloseBtn = Build.Button(world, "CloseBtn", content, "Close", new Vector2(145, -520), new Vector2(270, 84));
        return root;
    }

    private static Text Label(World world, Element content, string name, float y, float size, Engine.Drawing.Color color, int lines = 1) =>
        Build.Label(world, name, content, "", new Vector2(0, y), new Vector2(620, 44 + (lines - 1) * size * 1.25f), size, color: color);
}
