using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Frontend;

/// <summary>When the game asks for advertisements and shows them, against a client that records it all.</summary>
public sealed class AdTests
{
    [Fact]
    public void An_interstitial_shows_at_a_match_start_the_game_over_step_and_yes_and_each_show_asks_for_the_next()
    {
        var client = new RecordingAdClient();
        var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set<IAdClient>(client)));
        Assert.Equal(["banner", "interstitial", "video"], client.Requests);
        Assert.Equal(1, client.Banners[0].Shows); // shown once loaded

        // Only the newest interstitial is the one waiting to be shown. Marked not ready, it must
        // be passed over, yet a replacement is still asked for: its Shows stays 0 while the list
        // grows from one to two.
        client.Interstitials[^1].Ready = false; // nothing ready: the match starts all the same
        menu.StartMatch(againstComputer: true, seats: 2);
        Assert.Equal(0, client.Interstitials[0].Shows);
        Assert.Equal(2, client.Interstitials.Count);
        Assert.Equal(["Gameplay"], menu.StackNames);

        // Back during a match only opens the confirmation; it is YES that shows interstitial 1 and
        // asks for number 2.
        menu.Press(Key.Back);
        menu.Tap("YES");
        Assert.Equal(1, client.Interstitials[1].Shows);
        Assert.Equal(3, client.Interstitials.Count);

        // The new match start uses up interstitial 2 and the game over uses up 3, which leaves the
        // fifth one made and waiting.
        menu.StartMatch(againstComputer: true, seats: 2);
        menu.Stack.GameOver();
        Assert.Equal(1, client.Interstitials[2].Shows);
        Assert.Equal(1, client.Interstitials[3].Shows);
        Assert.Equal(5, client.Interstitials.Count);
    }

    [Fact]
    public void Failed_loads_of_the_first_banner_and_interstitial_are_asked_for_again_once()
    {
        // Set before the launch, because the first loads are already asked for on the way to the
        // main menu.
        var client = new RecordingAdClient { FailLoads = true };
        MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set<IAdClient>(client)));

        // The new ones carry no listeners: their failures ask for nothing more.
        Assert.Equal(["banner", "interstitial", "video", "banner", "interstitial"], client.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_closed_early_is_skipped_for_one_frame_and_a_watched_one_changes_nothing(bool watched)
    {
        var client = new RecordingAdClient();
        var menu = MenuDevice.AtMainMenu(device: TestDevices.Create(services: s => s.Set<IAdClient>(client)));
        var ads = menu.World.Instances.Get<AdManager>()!;

        menu.Tap("Watch Video");
        Assert.Equal(1, client.Video.Shows);
        if (watched)
        {
            client.Video.Reward();
        }

        client.Video.Close();
        Assert.Equal(watched ? VideoOutcome.None : VideoOutcome.Skipped, ads.Video);
        Assert.Equal(2, client.Requests.Count(r => r == "video"));
        menu.Frames(1);
        Assert.Equal(VideoOutcome.None, ads.Video);
        // Nothing is paid and nothing opens: the user is where they were.
        Assert.Empty(menu.StackNames);
        Assert.True(menu.Main.MainMenu!.ActiveInHierarchy);
    }

    private sealed class RecordingAdClient : IAdClient
    {
        public bool FailLoads { get; init; }

        public List<string> Requests { get; } = [];

        public List<FakeAd> Banners { get; } = [];

        public List<FakeAd> Interstitials { get; } = [];

        /// <summary>
        /// A single video serves all requests, so its Shows adds up over them, unlike banners and
        /// interstitials, which get a new object each time.
        /// </summary>
        public FakeAd Video { get; } = new();

        public IBannerAd CreateBanner(World world, string placement) => Add(world, Banners, "banner");

        public IInterstitialAd CreateInterstitial(World world, string placement) => Add(world, Interstitials, "interstitial");

        public IRewardedVideoAd RewardedVideo(World world)
        {
            Requests.Add("video");
            // Asking again makes the shared video ready again, even if a test had turned it off.
            Video.Ready = true;
            return Video;
        }

        private FakeAd Add(World world, List<FakeAd> list, string kind)
        {
            Requests.Add(kind);
            // The world lets the ad post its load result. The video is made without one, so
            // calling its parameterless Load does nothing.
            var ad = new FakeAd { World = world, Fail = FailLoads };
            list.Add(ad);
            return ad;
        }
    }

    private sealed class FakeAd : IBannerAd, IInterstitialAd, IRewardedVideoAd
    {
        public World? World { get; init; }

        public bool Fail { get; init; }

        /// <summary>
        /// Starts out true, so IsLoaded holds even before Load has reported; a test turns it off to
        /// act out an ad that is not there yet.
        /// </summary>
        public bool Ready { get; set; } = true;

        public int Shows { get; private set; }

        public bool IsLoaded => Ready;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;
        public event Action? LeavingApplication;
        public event Action? Started;
        public event Action? Rewarded;

        /// <summary>
        /// The result goes through the world's posted actions and is not raised inside this call.
        /// Fail is looked at when the action runs, and exactly one of the two events follows.
        /// </summary>
        public void Load() => World?.Post(() =>
        {
            if (Fail)
            {
                FailedToLoad?.Invoke("no fill");
            }
            else
            {
                Loaded?.Invoke();
            }
        });

        public void Load(string placement)
        {
        }

        public void Show()
        {
            // Counts the show whatever Ready says, so a caller that does not check IsLoaded first
            // gives itself away in the count.
            Shows++;
            Opening?.Invoke();
            Started?.Invoke();
        }

        public void Hide()
        {
        }

        public void Reward() => Rewarded?.Invoke();

        public void Close() => Closed?.Invoke();

        public void Leave() => LeavingApplication?.Invoke();
    }
}
