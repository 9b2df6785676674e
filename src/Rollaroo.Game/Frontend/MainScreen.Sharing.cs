namespace Rollaroo.Game.Frontend;

/// <summary>The main menu's ways out to other places: the other apps' panel.</summary>
public partial class MainScreen
{
    /// <summary>The other apps' panel.</summary>
    public void MoreApp()
    {
    }
}
