using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Game.Widgets;

/// <summary>
/// Slides a panel's "Content" in from <see cref="StartPosition"/> to where it rests with a slight
/// overshoot when the panel starts. Templates place the content at the start already, so the frame
/// in which the panel is made does not show it at rest. It rests where <see cref="CanvasLayout.CardPlace"/>
/// puts a card of <see cref="CardSize"/> on the canvas now, and goes there again (at its new scale)
/// whenever the canvas changes its shape.
/// </summary>
public class WindowTransition : Component
{
    public const double Seconds = 0.4;

    public Element? Content;

    public Vector3 StartPosition;

    /// <summary>The card's size at scale 1; none leaves the card at the centre at its own scale.</summary>
    public Vector2 CardSize;

    /// <summary>Whether the content slides in at all; a dialog that appears in place leaves it off.</summary>
    public bool SlidesIn;

    private bool _slid;

    // The parts' own places and the card's own size while it is folded into two columns.
    private Dictionary<Element, Vector2>? _unfolded;

    /// <summary>Where the content rests on the canvas now.</summary>
    public Vector2 Rest => CardSize == Vector2.Zero || Content is null ? Vector2.Zero : CanvasLayout.CardPlace(World.Canvas, Content.Size).Centre;

    /// <summary>Gives the card its size and puts it at its scale (and at rest, unless it is yet to slide in).</summary>
    public void FitCard(Vector2 size)
    {
        CardSize = size;
        Place();
    }

    protected override void OnEnable()
    {
        World.CanvasChanged += Refit;
        Place();
    }

    private void Place()
    {
        if (Content is null || CardSize == Vector2.Zero)
        {
            return;
        }

        FoldForCanvas();
        Content.Scale = new Vector2(CanvasLayout.CardPlace(World.Canvas, Content.Size).Scale);
        if (!SlidesIn || _slid)
        {
            Content.Position = Rest;
        }
    }

    protected override void OnDisable() => World.CanvasChanged -= Refit;

    /// <summary>Fits the card to the canvas now, once its template has built all its parts.</summary>
    public void Fit() => Place();

    protected override void Start()
    {
        Place();
        SlideIn();
    }

    public void SlideIn()
    {
        if (!SlidesIn || Content is null)
        {
            return;
        }

        _slid = true;
        World.Tweens.KillAll(Content);
        Content.Position = new Vector2(StartPosition.X, StartPosition.Y);
        World.Tweens.Move(Content, Rest, Seconds, Ease.OutBack);
    }

    private void Refit()
    {
        if (Content is null || CardSize == Vector2.Zero)
        {
            return;
        }

        World.Tweens.KillAll(Content, TweenProperty.Position);
        FoldForCanvas();
        Content.Scale = new Vector2(CanvasLayout.CardPlace(World.Canvas, Content.Size).Scale);
        Content.Position = Rest;
    }

    private void FoldForCanvas()
    {
        bool fold = World.Canvas.IsLandscape && CanvasLayout.CardPlace(World.Canvas, CardSize).Scale < CanvasLayout.FoldBelowScale;
        if (fold && _unfolded is null && CardFold.Fold(CardSize, Content!.Children) is var (size, positions))
        {
            _unfolded = positions.Keys.ToDictionary(part => part, part => part.Position);
            foreach (var (part, position) in positions)
            {
                part.Position = position;
            }

            Content.Size = size;
        }
        else if (!fold && _unfolded is not null)
        {
            foreach (var (part, position) in _unfolded)
            {
                part.Position = position;
            }

            _unfolded = null;
            Content!.Size = CardSize;
        }
    }
}
