namespace Rollaroo.Game.Frontend;

/// <summary>The main menu's ways out to other places: the other apps' panel.</summary>
public partial class MainScreen
{
    public Engine.Element? MoreAppsPanel;

    /// <summary>The other apps' panel, each row opening that app's store page.</summary>
    public void MoreApp()
    {
        var panel = OpenDialog(ResourcePaths.MoreApps, "MoreApps");
        if (panel is null)
        {
            return;
        }

        MoreAppsPanel = panel.Element;
        panel.Close?.AddListener(_stack.CloseButton);
        _stack.Push(panel.Element);
    }
}
