using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// Toasts: short messages near the bottom of the window, over everything, that fade in, stay a
/// moment and fade out. A newer one pushes the older ones up, so each is read with its own text.
/// </summary>
public sealed class ToastLayer : Component
{
    public const int Layer = 100;
    public const float BaseY = -460;
    public const float Spacing = 78;
    public const double FadeInSeconds = 0.2;
    public const double ShowSeconds = 2.2;
    public const double FadeOutSeconds = 0.5;

    private readonly List<Element> _shown = [];

    public IReadOnlyList<Element> Shown => _shown;

    protected override void Awake()
    {
        Element.OverrideSorting = true;
        Element.SortOrder = Layer;
    }

    public void Show(string text)
    {
        _shown.RemoveAll(t => t.IsDestroying || t.IsDestroyed);
        foreach (var older in _shown)
        {
            World.Tweens.KillAll(older, TweenProperty.Position);
            World.Tweens.Move(older, older.Position + new Vector2(0, Spacing), FadeInSeconds);
        }

        float width = Math.Clamp(60 + text.Length * 15, 240, 660);
        var toast = Build.Picture(World, "Toast", Element, "toast", new Vector2(0, BaseY), new Vector2(width, 64));
        Build.Label(World, "Text", toast, text, Vector2.Zero, new Vector2(width - 32, 44), fontSize: 26, bold: true, color: Color.White);
        toast.Opacity = 0;
        _shown.Add(toast);
        StartRoutine(Life(toast));
    }

    private IEnumerator<Wait> Life(Element toast)
    {
        World.Tweens.FadeTo(toast, 1, FadeInSeconds);
        yield return Wait.Seconds(FadeInSeconds + ShowSeconds);
        World.Tweens.FadeTo(toast, 0, FadeOutSeconds);
        yield return Wait.Seconds(FadeOutSeconds);
        _shown.Remove(toast);
        toast.Destroy();
    }
}
