namespace Rollaroo.Engine;

/// <summary>One world's templates by resource path ("MainMenu/Confirmation"); each builds into that world.</summary>
public sealed class ResourceCatalog
{
    private readonly World _world;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    internal ResourceCatalog(World world) => _world = world;

    public void Register(string path, Func<World, Element> build) => _templates[path] = new Template(_world, path, build);

    public Template? Load(string path) => _templates.GetValueOrDefault(path);

    public IEnumerable<string> Paths => _templates.Keys;
}
