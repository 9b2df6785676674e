using Rollaroo.Engine;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// Makes the long-lived services a match reads, each unless a live one exists, on one root that
/// survives scene changes. They are registered at once because a match is set up in the same frame.
/// </summary>
public static class GameServices
{
    public const string RootName = "Services";

    public static void Ensure(World world)
    {
        var root = world.Find(RootName);
        if (root is null)
        {
            root = world.CreateElement(RootName);
            world.Scenes.KeepAcrossScenes(root);
        }

        Add<SoundsManager>(world, root);
        Add<ScoreManager>(world, root);
        Add<MainScreen>(world, root);
    }

    private static void Add<T>(World world, Element root) where T : Component, new()
    {
        if (world.Instances.Get<T>() is null)
        {
            world.Instances.Register(root.AddComponent<T>());
        }
    }
}
