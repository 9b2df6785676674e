using Rollaroo.Engine;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Game.Frontend;

/// <summary>The main menu's mode of the current match: against the computer, online, and the seat names.</summary>
public class MainScreen : Component
{
    public static MainScreen? instace
    {
        get => World.Current.Instances.Get<MainScreen>();
        set => World.Current.Instances.Set(value);
    }

    public bool IsComputer;
    public bool IsOnline;

    public string Player1Name = "";
    public string Player2Name = "";
    public string Player3Name = "";
    public string Player4Name = "";

    protected override void Start() => World.Instances.Register(this);
}
