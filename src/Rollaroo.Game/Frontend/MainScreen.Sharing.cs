namespace Rollaroo.Game.Frontend;

/// <summary>The main menu's ways out to other places: the other apps' panel.</summary>
public partial class MainScreen
{
    public Engine.Element? MoreAppsPanel;

    /// <summary>The other apps' panel, each row opening that app's store page.</summary>
    public void MoreApp()
    {
        var panel = Open(ResourcePaths.MoreApps, "MoreApps");
        if (panel is null)
        {
            return;
        }

        MoreAppsPanel = panel;
        Bind(panel, "Content/CloseBtn", () => Stack?.CloseButton());
        Stack?.Push(panel);
    }
}
