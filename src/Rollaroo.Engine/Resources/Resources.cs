namespace Rollaroo.Engine.Resources;

/// <summary>Loads templates of the world being ticked.</summary>
public static class Resources
{
    public static Template? Load(string path) => World.Current.Resources.Load(path);
}
