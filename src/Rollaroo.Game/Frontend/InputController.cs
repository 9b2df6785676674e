using Rollaroo.Engine;
using Rollaroo.Engine.Elements;
using Rollaroo.Engine.Input;
using Rollaroo.Engine.Routines;

namespace Rollaroo.Game.Frontend;

/// <summary>The input switch, alive across scenes: turns the interface's event dispatcher off for a while and on again.</summary>
public class InputController : Component
{
    /// <summary>The event dispatcher that delivers taps to buttons.</summary>
    public InputRouter? input;

    private Routine? _enable;

    protected override void Start()
    {
        World.Instances.Register(this);
        World.Scenes.KeepAcrossScenes(Element);
        input = World.Input;
    }

    public void EnableInput() => (input ?? World.Input).EventDispatcherEnabled = true;

    /// <summary>Switches the dispatcher off, and on again after <paramref name="delay"/> seconds.</summary>
    public void DisableInput(float delay)
    {
        input ??= World.Input;
        input.EventDispatcherEnabled = false;
        StopRoutine(_enable);
        _enable = StartRoutine(EnableAfter(delay));
    }

    private IEnumerator<Wait> EnableAfter(double delay)
    {
        yield return Wait.Seconds(delay);
        EnableInput();
    }
}
