using Rollaroo.Engine;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Game.Frontend;

/// <summary>The score holder, alive across scenes: the seat count of the match and its finishing order.</summary>
public class ScoreManager : Component
{
    public static ScoreManager? instace
    {
        get => World.Current.Instances.Get<ScoreManager>();
        set => World.Current.Instances.Set(value);
    }

    /// <summary>The names of the seats in the order they finished the current match.</summary>
    public List<string> PlayerNameArray = [];

    public bool TwoPlayer;
    public bool ThreePlayer;
    public bool FourPlayer;

    protected override void Start()
    {
        World.Instances.Register(this);
        World.Scenes.KeepAcrossScenes(Element);
    }

    /// <summary>Sets the one seat-count flag of a match with <paramref name="seats"/> seats.</summary>
    public void SetSeatCount(int seats)
    {
        TwoPlayer = seats == 2;
        ThreePlayer = seats == 3;
        FourPlayer = seats == 4;
    }

    public void ClearSeatCount() => SetSeatCount(0);
}
