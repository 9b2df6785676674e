using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Engine;

/// <summary>Game code that throws: logged as an error with its stack, the test fails, the frame goes on.</summary>
public class FailureTests
{
    /// <summary>
    /// The first text chooses the case in Arm, the second is the event name the log entry must
    /// carry.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "routine", "RoutineFailed" },
        { "tween callback", "TweenCallbackFailed" },
        { "tap handler", "TapHandlerFailed" },
        { "update", "ComponentFailed" },
        { "posted work", "PostedWorkFailed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_fails_the_test_through_the_log(string where, string eventName)
    {
        var world = TestWorld.Create();
        Arm(world, where);

        var failure = Assert.Throws<LoggedErrorException>(() => world.Run(0.5));

        Assert.Equal(eventName, failure.Entry.EventId.Name);
        Assert.IsType<InvalidOperationException>(failure.InnerException);
        // The inner exception must still hold the trace of the original throw, so that a failing
        // test points at the code that caused it.
        Assert.Contains(nameof(Boom), failure.InnerException!.StackTrace);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void For_a_player_the_game_logs_it_and_keeps_running(string where, string eventName)
    {
        var log = new TestLog { AllowErrors = true };
        var world = TestWorld.Create(log: log);
        Arm(world, where);
        // A second component on another element acts as witness: it can keep counting updates only
        // if the failure did not stop the frames.
        var clock = world.CreateElement("clock").AddComponent<Probe>();

        world.Run(1);

        // Single also demands that one failure gives one log entry, not one per frame.
        Assert.Equal(eventName, Assert.Single(log.Errors).EventId.Name);
        Assert.True(clock.Calls.Count(c => c == "Update") >= 29, "the other components stopped updating");
    }

    private static void Arm(World world, string where)
    {
        var host = world.CreateElement("host");
        // The size gives the button an area for the tap at zero to land on.
        host.Size = new Vector2(100, 100);
        var probe = host.AddComponent<Probe>();
        switch (where)
        {
            case "routine":
                probe.StartRoutine(ThrowAfter(0.2));
                break;
            case "tween callback":
                world.Tweens.Move(host, new Vector2(10, 0), 0.2).OnComplete(Boom);
                break;
            case "tap handler":
                host.AddComponent<Button>().AddListener(Boom);
                world.Input.EnqueueTap(Vector2.Zero);
                break;
            case "update":
                int updates = 0;
                probe.OnUpdate = _ =>
                {
                    // Equality makes it throw on the third update alone. With >= it would throw in
                    // each later frame too and break the single log entry expected above.
                    if (++updates == 3)
                    {
                        Boom();
                    }
                };
                break;
            // Posted work has no case of its own, so a misspelt name would also end up here and
            // fail on the event name.
            default:
                world.Post(Boom);
                break;
        }
    }

    /// <summary>
    /// Waiting first makes the exception come from a later frame that resumes the routine, not from
    /// the StartRoutine call.
    /// </summary>
    private static IEnumerator<Wait> ThrowAfter(double seconds)
    {
        yield return Wait.Seconds(seconds);
        Boom();
    }

    private static void Boom() => throw new InvalidOperationException("boom");
}
