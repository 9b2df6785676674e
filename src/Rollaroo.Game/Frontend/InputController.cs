using Rollaroo.Engine;


namespace Rollaroo.Game.Frontend;

/// <summary>The input service, alive across scenes: the element the keyboard focus hangs on.</summary>
public class InputController : Component
{
    protected override void Start()
    {
        World.Instances.Register(this);
        World.Scenes.KeepAcrossScenes(Element);
    }
}
