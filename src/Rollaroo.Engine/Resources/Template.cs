
namespace Rollaroo.Engine;

/// <summary>A registered recipe for an element tree in its world; every instantiation builds a fresh tree.</summary>
public sealed class Template
{
    private readonly World _world;
    private readonly Func<World, Element> _build;

    internal Template(World world, string path, Func<World, Element> build)
    {
        _world = world;
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>Builds the tree in the template's own world, under <paramref name="parent"/> or as a root.</summary>
    public Element Instantiate(Element? parent = null)
    {
        if (parent is not null && parent.World != _world)
        {
            throw new InvalidOperationException($"'{Path}' cannot be built under '{parent.Path}' of another world.");
        }

        var element = _build(_world);
        if (parent is not null)
        {
            element.SetParent(parent);
        }

        return element;
    }
}
