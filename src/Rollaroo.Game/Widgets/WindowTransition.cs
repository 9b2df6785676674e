using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Game.Widgets;

/// <summary>
/// Slides a panel's "Content" in from <see cref="StartPosition"/> to the centre with a slight
/// overshoot when the panel starts. Templates place the content at the start already, so the frame
/// in which the panel is made does not show it at rest.
/// </summary>
public class WindowTransition : Component
{
    public const double Seconds = 0.4;

    public Element? Content;

    public Vector3 StartPosition;

    /// <summary>Whether the content slides in at all; a dialog that appears in place leaves it off.</summary>
    public bool SlidesIn;

    protected override void Start() => SlideIn();

    public void SlideIn()
    {
        if (!SlidesIn || Content is null)
        {
            return;
        }

        World.Tweens.KillAll(Content);
        Content.Position = new Vector2(StartPosition.X, StartPosition.Y);
        World.Tweens.Move(Content, Vector2.Zero, Seconds, Ease.OutBack);
    }
}
