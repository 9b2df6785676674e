using Rollaroo.Engine;

namespace Rollaroo.Game.Widgets;

/// <summary>
/// What the board and the room flow ask of the stack of open panels, without knowing the menus that own
/// it. The front end's stack is the one instance; it registers under this type too.
/// </summary>
public abstract class PanelStack : Component
{
    /// <summary>Puts a panel on top: the back action looks at it first.</summary>
    public abstract void Push(Element panel);

    /// <summary>Takes the top panel off and destroys it when it bears one of these names; true when it did.</summary>
    public abstract bool CloseTop(params string[] names);

    /// <summary>What every panel's close button does: the back action.</summary>
    public abstract void CloseButton();

    /// <summary>The back action, by the name of the top panel.</summary>
    public abstract void BackButtonPress();

    /// <summary>Ends a match: every panel goes and the main menu shows.</summary>
    public abstract void GameOver();

    /// <summary>A short message near the bottom of the window.</summary>
    public abstract void ShowToast(string toastString);
}
