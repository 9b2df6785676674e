using Rollaroo.Engine;

namespace Rollaroo.Game.Frontend;

/// <summary>One row of the other apps' panel: the app's icon, its name and its download button.</summary>
public class AppController : Component
{
    public Image? App;
    public Button? Download;
    /// <summary>The label with the app's name (hides the component's own name, as the row template names it).</summary>
    public new Text? Name;

    /// <summary>The entry's <see cref="Frontend.App.AppID"/>, which picks the store page.</summary>
    public int AppNumber;
}
