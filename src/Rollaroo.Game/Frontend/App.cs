namespace Rollaroo.Game.Frontend;

/// <summary>One entry of the other apps' list: its name, its icon (a sprite) and its position in the list.</summary>
public sealed class App(string app_name, int app_id, string app_icon)
{
    public string AppName = app_name;
    public string AppIcon = app_icon;
    public int AppID = app_id;
}
