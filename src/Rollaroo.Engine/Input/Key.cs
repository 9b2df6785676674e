namespace Rollaroo.Engine;

/// <summary>The keys the game listens for; the host maps its keyboard onto them.</summary>
public enum Key
{
    Back,
    Space,
    Enter,
    Backspace,
    Digit1,
    Digit2,
    Digit3,
    Digit4,

    /// <summary>Moves the keyboard focus to the next control.</summary>
    Tab,

    /// <summary>Moves the keyboard focus to the previous control (Shift+Tab).</summary>
    BackTab,
    Up,
    Down,
    Left,
    Right,
}
