using Rollaroo.Engine.Elements;

namespace Rollaroo.Engine.Resources;

/// <summary>A registered recipe for an element tree; every instantiation builds a fresh tree.</summary>
public sealed class Template
{
    private readonly Func<World, Element> _build;

    internal Template(string path, Func<World, Element> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    public Element Instantiate(Element? parent = null)
    {
        var element = _build(World.Current);
        if (parent is not null)
        {
            element.SetParent(parent);
        }

        return element;
    }
}
