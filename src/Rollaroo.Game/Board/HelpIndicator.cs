using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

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

    // Which tokens carry the markers now shown, for the keys that pick a marked token.
    private readonly List<Element> _marked = [];

    // The seat setup presents the first turn in the frame the board is made, before any Start;
    // Start tries again in case a board closed in that same frame still held the place.
    protected override void Awake() => World.Instances.Register(this);

    protected override void Start() => World.Instances.Register(this);

    public void ShowHelp(Player Player)
    {
        StopAnimation();
        switch (Player)
        {
            case Player.Player1: Place(-290, 0); break;
            case Player.Player2: Place(-290, 180); break;
            case Player.Player3: Place(290, 180); break;
            case Player.Player4: Place(290, 0); break;
        }

        for (int seat = 0; seat < TurnGlows.Count; seat++)
        {
            TurnGlows[seat].SetActive(seat == (int)Player);
        }

        StartAnimation();
    }

    public void StartAnimation()
    {
        var from = Element.Position;
        World.Tweens.Move(Element, from + new Vector2(BobDistance, 0), BobSeconds, Ease.Linear).SetPingPong();
    }

    public void StopAnimation() => World.Tweens.KillAll(Element);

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

    private void Place(float y, float rotation)
    {
        Element.Position = new Vector2(0, y);
        Element.Rotation = rotation;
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
