using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Engine.Drawing;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Game.Resources;

/// <summary>Small helpers that keep the template builders readable.</summary>
internal static class Build
{
    public static Element Node(World world, string name, Element? parent, Vector2 position = default, Vector2 size = default)
    {
        var element = world.CreateElement(name, parent);
        element.Position = position;
        element.Size = size;
        return element;
    }

    public static Element Picture(World world, string name, Element? parent, string sprite, Vector2 position, Vector2 size)
    {
        var element = Node(world, name, parent, position, size);
        element.AddComponent<Image>().Sprite = sprite;
        return element;
    }

    public static Text Label(World world, string name, Element parent, string value, Vector2 position, Vector2 size,
        float fontSize = 28, bool bold = false, Color? color = null)
    {
        var element = Node(world, name, parent, position, size);
        var text = element.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Color = color ?? Color.White;
        return text;
    }
}
