using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>Where the turn pointer stands for a seat, in the board's units: its origin, its turn, and which way it bobs.</summary>
public readonly record struct PointerSpot(Vector2 Position, float Rotation, Vector2 Bob);

/// <summary>The turn pointer beside the seat to play, and the bobbing markers over the tokens that may move.</summary>
public class HelpIndicator : Component
{
    public const string MarkerPath = ResourcePaths.Location;
    public const float BobDistance = 10;
    public const double BobSeconds = 0.2;
    public const float MarkerRise = 20;
    public const int MarkerLayer = 6;

    public Element? MoveTokenParent;

    public Element? TokenHint;

    /// <summary>The glow behind each seat's panel, item n - 1 for seat n; only the seat on turn's is lit.</summary>
    public List<Element> TurnGlows = [];

    /// <summary>The pointer's spot for each seat (item n - 1 for seat n) on a landscape canvas; none keeps the portrait spots.</summary>
    public PointerSpot[] LandscapeSpots = [];

    // The seat the pointer now shows, to show again in its other spot when the canvas changes its shape.
    private Player? _shown;
    private Vector2 _bob = new(BobDistance, 0);
    private bool _bobbing;

    // Which tokens carry the markers now shown, for the keys that pick a marked token.
    private readonly List<Element> _marked = [];

    // The seat setup presents the first turn in the frame the board is made, before any Start;
    // Start tries again in case a board closed in that same frame still held the place.
    protected override void Awake() => World.Instances.Register(this);

    protected override void Start() => World.Instances.Register(this);

    protected override void OnEnable() => World.CanvasChanged += ShowAgain;

    protected override void OnDisable() => World.CanvasChanged -= ShowAgain;

    public void ShowHelp(Player Player)
    {
        StopAnimation();
        _shown = Player;
        Place(SpotOf(Player));

        for (int seat = 0; seat < TurnGlows.Count; seat++)
        {
            TurnGlows[seat].SetActive(seat == (int)Player);
        }

        StartAnimation();
    }

    public void StartAnimation()
    {
        _bobbing = true;
        var from = Element.Position;
        World.Tweens.Move(Element, from + _bob, BobSeconds, Ease.Linear).SetPingPong();
    }

    public void StopAnimation()
    {
        _bobbing = false;
        World.Tweens.KillAll(Element);
    }

    public void ShowMoveTokenHint(Element Token, int Index)
    {
        var template = World.Resources.Load(MarkerPath);
        if (template is null || MoveTokenParent is null)
        {
            return;
        }

        var marker = template.Instantiate(MoveTokenParent);
        TokenHint = marker;
        marker.Name = "TokenHint";
        if (SquareOf(Token, Index) is { } point)
        {
            marker.Position = point + new Vector2(0, MarkerRise);
        }

        marker.Scale = Vector2.One;
        CreateLayer(marker, MarkerLayer);
        StartAnimationToken(marker);
        _marked.Add(Token);
    }

    public void StartAnimationToken(Element Hint)
    {
        var from = Hint.Position;
        World.Tweens.Move(Hint, from + new Vector2(0, BobDistance), BobSeconds, Ease.Linear).SetPingPong();
    }

    public void CreateLayer(Element token, int Layer)
    {
        token.OverrideSorting = true;
        token.SortOrder = Layer;
    }

    public void ClearMoveTokenParent()
    {
        _marked.Clear();
        if (MoveTokenParent is null)
        {
            return;
        }

        var markers = MoveTokenParent.Children;
        for (int i = 0; i < markers.Count; i++)
        {
            markers[i].Destroy();
        }
    }

    /// <summary>Whether a marker now stands over this token.</summary>
    public bool IsMarked(Element token) => _marked.Contains(token);

    public int MarkerCount => _marked.Count;

    private PointerSpot SpotOf(Player seat) =>
        World.Canvas.IsLandscape && LandscapeSpots.Length > (int)seat ? LandscapeSpots[(int)seat] : PortraitSpot(seat);

    // Between the seats' panels above and below the board, on its vertical axis; the turn points the arrow to the side.
    private static PointerSpot PortraitSpot(Player seat) => seat switch
    {
        Player.Player1 => new PointerSpot(new Vector2(0, -290), 0, new Vector2(BobDistance, 0)),
        Player.Player2 => new PointerSpot(new Vector2(0, -290), 180, new Vector2(BobDistance, 0)),
        Player.Player3 => new PointerSpot(new Vector2(0, 290), 180, new Vector2(BobDistance, 0)),
        _ => new PointerSpot(new Vector2(0, 290), 0, new Vector2(BobDistance, 0)),
    };

    private void ShowAgain()
    {
        if (_shown is not { } seat)
        {
            return;
        }

        bool bobbing = _bobbing;
        StopAnimation();
        Place(SpotOf(seat));
        if (bobbing)
        {
            StartAnimation();
        }
    }

    private void Place(PointerSpot spot)
    {
        Element.Position = spot.Position;
        Element.Rotation = spot.Rotation;
        _bob = spot.Bob;
    }

    private Vector2? SquareOf(Element token, int index)
    {
        var seat = Seats.FromTag(token.Tag);
        var points = World.Instances.Get<GameBoardPoint>();
        if (seat is null || points is null)
        {
            return null;
        }

        Vector3 point;
        if (index != 0)
        {
            point = points.Points(seat.Value)[index - 1];
        }
        else
        {
            int number = Seats.TokenNumber(token.Name);
            if (number == 0)
            {
                return null;
            }

            point = points.DefaultPositions(seat.Value)[number - 1];
        }

        return new Vector2(point.X, point.Y);
    }
}
