namespace Rollaroo.Rooms.Contract;

/// <summary>What a roll asks the room for: chance, a boost's kind of number, or the guaranteed six. Numbered on the wire.</summary>
public enum DieKind
{
    /// <summary>1 to 6, each equally likely.</summary>
    Plain = 0,

    /// <summary>2, 4 or 6, each equally likely.</summary>
    Even = 1,

    /// <summary>1, 3 or 5, each equally likely.</summary>
    Odd = 2,

    /// <summary>1 seven times in ten, else 2.</summary>
    Low = 3,

    /// <summary>6 seven times in ten, else 5.</summary>
    High = 4,

    /// <summary>Always 6.</summary>
    Six = 5,
}
