using Rollaroo.Engine;

namespace Rollaroo.Game.Widgets;

/// <summary>
/// The parts of a dialog that the screen opening it fills in and answers, set by the dialog's template: its text,
/// its field, the button that goes on (YES, Update, Share) and the one that goes back (NO, Cancel, Close); each
/// null where the dialog has none.
/// </summary>
public sealed class DialogParts : Component
{
    public Text? Message;
    public InputField? Field;
    public Button? Confirm;
    public Button? Close;
}
