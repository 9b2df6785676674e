using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Game.Match;

/// <summary>The controller of an offline match; holds the board's tokens, seat by seat.</summary>
public class Gameplay : Component
{
    public static Gameplay? Instance
    {
        get => World.Current.Instances.Get<Gameplay>();
        set => World.Current.Instances.Set(value);
    }

    public Player PlayerTurn;

    public List<Button> Dices = [];

    public List<Element> Player1Token = [];
    public List<Element> Player2Token = [];
    public List<Element> Player3Token = [];
    public List<Element> Player4Token = [];

    internal readonly List<int> SafePosition = [.. BoardGeometry.SafeIndices];

    /// <summary>The token list of a seat.</summary>
    public List<Element> Tokens(Player seat) => seat switch
    {
        Player.Player1 => Player1Token,
        Player.Player2 => Player2Token,
        Player.Player3 => Player3Token,
        _ => Player4Token,
    };

    protected override void Start() => World.Instances.Register(this);
}
