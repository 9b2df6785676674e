/*
 * Follows one change of scene: the first scene is loaded, a root is marked to be kept, and the
 * second scene replaces the first over several ticks.
 */
namespace Rollaroo.Tests.Engine;

public class SceneTests
{
    [Fact]
    public void A_scene_loads_over_later_frames_and_only_kept_roots_survive_it()
    {
        var world = TestWorld.Create();
        world.Scenes.Register(0, "Splash Screen", w => w.CreateElement("Login"));
        world.Scenes.Register(1, "Game Screen", w => w.CreateElement("Canvas"));
        world.Scenes.Load(0);
        var service = world.CreateElement("SoundsManager");
        world.Scenes.KeepAcrossScenes(service);

        var load = world.Scenes.LoadAsync(1);
        Assert.False(load.IsDone);
        while (!load.IsDone)
        {
            world.Tick(1 / 30.0);
        }

        // One more frame before looking, since destroyed elements go only at the end of a frame.
        world.Tick(1 / 30.0);
        Assert.Null(world.Find("Login"));
        Assert.NotNull(world.Find("Canvas"));
        Assert.Same(service, world.Find("SoundsManager"));
        Assert.Equal("Game Screen", world.Scenes.ActiveName);
    }
}
