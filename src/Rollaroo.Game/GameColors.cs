using Rollaroo.Engine.Drawing;

namespace Rollaroo.Game;

/// <summary>The interface's colours: the accent of buttons, text on light and dark, win and lose.</summary>
public static class GameColors
{
    public static readonly Color Accent = Color.FromHex("#FF8F00");
    public static readonly Color Ink = Color.FromHex("#1B1B2F");
    public static readonly Color Secondary = Color.FromHex("#6B6F80");
    public static readonly Color Win = Color.FromHex("#FFC107");
    public static readonly Color Lose = Color.FromHex("#607D8B");
    public static readonly Color Backdrop = Color.FromHex("#0B1026").WithAlpha(0.6f);
}
