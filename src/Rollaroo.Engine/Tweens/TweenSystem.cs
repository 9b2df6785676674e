using System.Numerics;

namespace Rollaroo.Engine;

/// <summary>Runs the world's tweens once a frame, after the timed routines.</summary>
public sealed class TweenSystem
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];

    internal TweenSystem(World world) => _world = world;

    public int Count => _tweens.Count;

    /// <summary>Moves the element's anchored position from where it is now to <paramref name="to"/>.</summary>
    public Tween Move(Element target, Vector2 to, double duration, Ease ease = Ease.Linear) =>
        Add(new Tween(target, TweenProperty.Position, target.Position, to, _world.Time, duration, ease));

    /// <summary>Scales the element from its scale now to <paramref name="to"/>.</summary>
    public Tween ScaleTo(Element target, Vector2 to, double duration, Ease ease = Ease.Linear) =>
        Add(new Tween(target, TweenProperty.Scale, target.Scale, to, _world.Time, duration, ease));

    /// <summary>Fades the element (and so its children) from its opacity now to <paramref name="to"/>.</summary>
    public Tween FadeTo(Element target, float to, double duration, Ease ease = Ease.Linear) =>
        Add(new Tween(target, TweenProperty.Opacity, new Vector2(target.Opacity, 0), new Vector2(to, 0), _world.Time, duration, ease));

    private Tween Add(Tween tween)
    {
        _world.CheckThread();
        _tweens.Add(tween);
        return tween;
    }

    public void KillAll(Element target)
    {
        foreach (var tween in _tweens)
        {
            if (tween.Target == target)
            {
                tween.Kill();
            }
        }
    }

    /// <summary>Whether some tween is on its way somewhere: one that ends, not an endless ping-pong.</summary>
    public bool AnyOnTheirWay
    {
        get
        {
            foreach (var tween in _tweens)
            {
                if (tween.IsActive && !tween.PingPong)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether the element or one of its parents is still on its way somewhere (endless ping-pongs aside).</summary>
    public bool IsSettling(Element element)
    {
        foreach (var tween in _tweens)
        {
            if (!tween.IsActive || tween.PingPong || tween.Property == TweenProperty.Opacity)
            {
                continue;
            }

            for (var e = element; e is not null; e = e.Parent)
            {
                if (tween.Target == e)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Stops the element's tweens of one property and leaves the others running.</summary>
    public void KillAll(Element target, TweenProperty property)
    {
        foreach (var tween in _tweens)
        {
            if (tween.Target == target && tween.Property == property)
            {
                tween.Kill();
            }
        }
    }

    internal void Run()
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive)
            {
                continue;
            }

            if (tween.Target.IsDestroyed)
            {
                tween.Kill();
                continue;
            }

            if (tween.Apply(_world.Time))
            {
                try
                {
                    tween.RaiseCompleted();
                }
                catch (Exception ex)
                {
                    EngineLog.TweenCallbackFailed(_world.Log, ex, tween.Target.Path);
                }
            }
        }

        _tweens.RemoveAll(t => !t.IsActive);
    }
}
