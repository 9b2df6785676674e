using Rollaroo.Engine;

namespace Rollaroo.Game.Frontend;

/// <summary>The parts of the match board that the menu fills in and answers, set by the board's template: each seat's name label and the settings button.</summary>
public sealed class BoardParts : Component
{
    /// <summary>The name label of each seat, by seat number from 0.</summary>
    public readonly Text?[] SeatNames = new Text?[4];

    public Button? Settings;
}
