using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Tests.Engine;

public class TweenTests
{
    [Theory]
    [InlineData(0.25, 25)]
    [InlineData(0.5, 50)]
    [InlineData(0.75, 75)]
    [InlineData(0.0, 0)]
    [InlineData(2.0, 100)]
    public void A_linear_move_is_a_function_of_absolute_time(double time, float x)
    {
        var world = TestWorld.Create();
        var element = world.CreateElement("token");
        var tween = world.Tweens.Move(element, new Vector2(100, 0), 1.0);

        // Time 2.0 is past the one-second duration, so the value must hold at 100 and not run on
        // to 200.
        Assert.Equal(x, tween.Evaluate(time).X, 3);
    }

    [Fact]
    public void A_move_ends_exactly_on_its_target_and_reports_completion_once()
    {
        var world = TestWorld.Create();
        var element = world.CreateElement("token");
        int completions = 0;
        world.Tweens.Move(element, new Vector2(10, 20), 0.12, Ease.OutBack).OnComplete(() => completions++);

        // Ticks of 1/30 s step over the end at 0.12 s, from 0.1 to 0.133, so an exact landing
        // needs the time held at the duration. The ticks after that would expose a second
        // completion.
        world.Run(0.5);

        Assert.Equal(new Vector2(10, 20), element.Position);
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Ease_out_back_overshoots_before_settling()
    {
        var world = TestWorld.Create();
        var tween = world.Tweens.Move(world.CreateElement("panel"), new Vector2(0, 100), 1.0, Ease.OutBack);

        Assert.True(tween.Evaluate(0.7).Y > 100);
        Assert.Equal(100, tween.Evaluate(1.0).Y, 3);
    }

    [Fact]
    public void Ping_pong_goes_there_and_back_for_ever_until_killed()
    {
        var world = TestWorld.Create();
        var pointer = world.CreateElement("pointer");
        var tween = world.Tweens.Move(pointer, new Vector2(0, 10), 0.5).SetPingPong();

        Assert.Equal(10, tween.Evaluate(0.5).Y, 3);
        Assert.Equal(5, tween.Evaluate(0.75).Y, 3);
        Assert.Equal(0, tween.Evaluate(1.0).Y, 3);
        // A round trip takes 1.0 s, so 100.25 is a quarter second into a new one: halfway out, at
        // 5.
        Assert.Equal(5, tween.Evaluate(100.25).Y, 3);

        world.Run(3);
        Assert.True(tween.IsActive);
        world.Tweens.KillAll(pointer);
        // Read after the kill, so the further second of ticks proves that nothing drives the
        // pointer any more.
        var frozen = pointer.Position;
        world.Run(1);
        Assert.Equal(frozen, pointer.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Scale_and_opacity_tween_on_the_same_clock_and_curves_as_moves()
    {
        var world = TestWorld.Create();
        var panel = world.CreateElement("panel");
        var label = world.CreateElement("label", panel);
        panel.Scale = new Vector2(0.5f);
        panel.Opacity = 0;
        label.Opacity = 0.5f;
        var grow = world.Tweens.ScaleTo(panel, Vector2.One, 1.0, Ease.OutBack);
        var fade = world.Tweens.FadeTo(panel, 1, 0.5);

        Assert.True(grow.Evaluate(0.7).X > 1, "ease-out-back overshoots");
        // A single-number tween carries its value in X.
        Assert.Equal(0.5f, fade.Evaluate(0.25).X, 3);

        world.Run(0.25);
        // Eight ticks of 1/30 s are needed to pass 0.25 s, which puts the fade near 0.53 and not
        // at 0.5, hence a range.
        Assert.InRange(panel.Opacity, 0.45f, 0.6f);
        Assert.Equal(panel.Opacity * 0.5f, label.EffectiveOpacity, 5); // children draw with it multiplied in

        world.Run(1);
        Assert.Equal(Vector2.One, panel.Scale);
        Assert.Equal(1f, panel.Opacity);
        Assert.Equal(0, world.Tweens.Count);
    }
}

public class TweensOnTheirWayTests
{
    [Fact]
    public void Only_a_tween_that_ends_counts_as_on_its_way_and_only_until_it_ends()
    {
        var world = TestWorld.Create();
        var pointer = world.CreateElement("pointer");
        var token = world.CreateElement("token");
        world.Tweens.Move(pointer, new Vector2(0, 10), 0.5).SetPingPong();

        Assert.False(world.Tweens.AnyOnTheirWay);

        world.Tweens.Move(token, new Vector2(100, 0), 0.2);
        Assert.True(world.Tweens.AnyOnTheirWay);

        world.Run(0.5);
        Assert.False(world.Tweens.AnyOnTheirWay);
        Assert.Equal(1, world.Tweens.Count);
    }
}
