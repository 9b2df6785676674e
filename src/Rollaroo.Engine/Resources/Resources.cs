namespace Rollaroo.Engine;

/// <summary>Loads templates of the world being ticked. Engine and game code load through their own world's <see cref="World.Resources"/>.</summary>
public static class Resources
{
    public static Template? Load(string path) => World.Current.Resources.Load(path);
}
