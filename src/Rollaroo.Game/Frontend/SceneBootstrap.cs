using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Online;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The bootstrap of a scene: when it wakes (before anything else of the scene runs) it makes each
/// long-lived service that does not exist yet, in order: sound, score, input, advertising, panel stack, online connection, daily bonus. A service
/// is a root kept across scenes and found by its tag, so a later bootstrap makes nothing.
/// </summary>
public class SceneBootstrap : Component
{
    public const string SoundTag = "sound";
    public const string ScoreTag = "score";
    public const string InputTag = "input";
    public const string StackTag = "stack";
    public const string OnlineTag = "online";
    public const string AdsTag = "plakard";
    public const string DailyTag = "daily";

    protected override void Awake() => CreateMissingServices(World);

    public static void CreateMissingServices(World world)
    {
        Create<SoundsManager>(world, nameof(SoundsManager), SoundTag);
        Create<ScoreManager>(world, nameof(ScoreManager), ScoreTag);
        Create<InputController>(world, nameof(InputController), InputTag)?.Element.AddComponent<KeyboardFocus>();
        Create<AdManager>(world, nameof(AdManager), AdsTag);
        Create<StackManager>(world, nameof(StackManager), StackTag)?.Element.AddComponent<ToastLayer>();
        Create<MultiplayerManager>(world, nameof(MultiplayerManager), OnlineTag);
        Create<DailyReward>(world, nameof(DailyReward), DailyTag);
    }

    /// <summary>The live sound service, made with the other long-lived services if there is none yet.</summary>
    public static SoundsManager Sounds(World world)
    {
        CreateMissingServices(world);
        return world.Instances.Require<SoundsManager>();
    }

    private static T? Create<T>(World world, string name, string tag) where T : Component, new()
    {
        foreach (var root in world.Roots)
        {
            if (root.Tag == tag && !root.IsDestroying && !root.IsDestroyed)
            {
                return null;
            }
        }

        var element = world.CreateElement(name);
        element.Tag = tag;
        world.Scenes.KeepAcrossScenes(element);

        // Registered at once: the scene that is being built uses the services in this same frame.
        var service = element.AddComponent<T>();
        world.Instances.Register(service);
        return service;
    }
}
