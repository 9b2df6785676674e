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
    public const float Spacing = 14;
    public const float FontSize = 26;

    /// <summary>The characters of one line: a longer message (a file's path) goes on in more lines, at its own size.</summary>
    public const int LineCharacters = 40;
    public const double FadeInSeconds = 0.2;
    public const double ShowSeconds = 2.2;
    public const double FadeOutSeconds = 0.5;

    private readonly List<Element> _shown = [];
    private readonly Dictionary<Element, Vector2> _targets = [];

    public IReadOnlyList<Element> Shown => _shown;

    protected override void Awake()
    {
        Element.OverrideSorting = true;
        Element.SortOrder = Layer;
        // On the landscape canvas the toasts start as far above its bottom edge as on the portrait one.
        Build.Landscape(Element, canvas => new Spot(new Vector2(0, (CanvasShape.Portrait.Height - canvas.Height) / 2), Vector2.Zero, Vector2.One));
    }

    public void Show(string text)
    {
        _shown.RemoveAll(t => t.IsDestroying || t.IsDestroyed);
        var lines = TextWrap.Lines(text, LineCharacters);
        int count = lines.Count(c => c == '\n') + 1;
        int longest = lines.Split('\n').Max(l => l.Length);
        float width = Math.Clamp(60 + longest * 15, 240, 660);
        float height = 64 + (count - 1) * 32;

        // The older ones move up by the new one's height, each from where its own move has got to.
        foreach (var older in _shown)
        {
            var target = World.Tweens.IsSettling(older) && _targets.TryGetValue(older, out var going) ? going : older.Position;
            _targets[older] = target + new Vector2(0, height + Spacing);
            World.Tweens.KillAll(older, TweenProperty.Position);
            World.Tweens.Move(older, _targets[older], FadeInSeconds);
        }

        var toast = Build.Picture(World, "Toast", Element, "toast", new Vector2(0, BaseY + (height - 64) / 2), new Vector2(width, height));
        Build.Label(World, "Text", toast, lines, Vector2.Zero, new Vector2(width - 32, height - 20), fontSize: FontSize, bold: true, color: Color.White);
        toast.AddComponent<ToastMessage>().Message = text;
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
        _targets.Remove(toast);
        toast.Destroy();
    }
}

/// <summary>The message a toast says, as it was asked for (its label has it in lines).</summary>
public sealed class ToastMessage : Component
{
    public string Message = "";
}
