using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Game.Widgets;

/// <summary>How every panel is made: from its template, under a parent, named, at the centre and at full size.</summary>
public static class Panels
{
    /// <summary>The new panel, or null (logged) when no template is registered at <paramref name="path"/>.</summary>
    public static Element? Open(World world, Element parent, string path, string name)
    {
        var panel = world.Resources.Load(path)?.Instantiate(parent);
        if (panel is null)
        {
            GameLog.NoTemplate(world.Log, path);
            return null;
        }

        panel.Name = name;
        panel.Position = Vector2.Zero;
        panel.Scale = Vector2.One;
        // A dialog's card fits (or folds) for the canvas with every part its template made.
        panel.GetComponent<WindowTransition>()?.Fit();
        return panel;
    }

    /// <summary>
    /// The new panel's <typeparamref name="T"/>, or null (logged) when no template is registered at
    /// <paramref name="path"/>; a template that makes no <typeparamref name="T"/> is a fault and throws.
    /// </summary>
    public static T? Open<T>(World world, Element parent, string path, string name) where T : Component
    {
        var panel = Open(world, parent, path, name);
        return panel is null
            ? null
            : panel.GetComponent<T>() ?? throw new InvalidOperationException($"The template at {path} makes no {typeof(T).Name}.");
    }
}
