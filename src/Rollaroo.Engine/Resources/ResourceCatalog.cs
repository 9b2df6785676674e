namespace Rollaroo.Engine.Resources;

/// <summary>The world's templates by resource path ("MainMenu/Confirmation").</summary>
public sealed class ResourceCatalog
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void Register(string path, Func<World, Elements.Element> build) => _templates[path] = new Template(path, build);

    public Template? Load(string path) => _templates.GetValueOrDefault(path);

    public IEnumerable<string> Paths => _templates.Keys;
}
