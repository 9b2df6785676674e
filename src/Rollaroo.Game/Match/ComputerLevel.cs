namespace Rollaroo.Game.Match;

/// <summary>How well the computer seats of a match play.</summary>
public enum ComputerLevel
{
    /// <summary>Any legal move, picked by chance.</summary>
    Easy,

    /// <summary>Four plain rules: out of the yard, capture, safe square or home, furthest along.</summary>
    Normal,

    /// <summary>A look a round ahead over a weighing of the whole board (see <see cref="LookAheadChoice"/>).</summary>
    Hard,
}

/// <summary>The levels as the seat selection names them, and as the settings file keeps them.</summary>
public static class ComputerLevels
{
    public static readonly ComputerLevel[] All = [ComputerLevel.Easy, ComputerLevel.Normal, ComputerLevel.Hard];

    /// <summary>"Easy", "Normal" or "Hard".</summary>
    public static string Label(ComputerLevel level) => level switch
    {
        ComputerLevel.Easy => "Easy",
        ComputerLevel.Hard => "Hard",
        _ => "Normal",
    };

    /// <summary>The level a stored or typed label names; Normal for anything else.</summary>
    public static ComputerLevel Parse(string? label) => label switch
    {
        "Easy" => ComputerLevel.Easy,
        "Hard" => ComputerLevel.Hard,
        _ => ComputerLevel.Normal,
    };
}
