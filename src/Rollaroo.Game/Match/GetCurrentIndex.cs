using Rollaroo.Engine;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Game.Match;

/// <summary>A token's place on its own seat's path: 0 in the yard, 1 to 56 on the way, 57 home.</summary>
public class GetCurrentIndex : Component
{
    public static GetCurrentIndex? Instance
    {
        get => World.Current.Instances.Get<GetCurrentIndex>();
        set => World.Current.Instances.Set(value);
    }

    public int Index;

    public bool IsAdjusted;

    public void SetIndex(int Current) => Index = Current;

    public int GetIndex() => Index;

    protected override void Start() => World.Instances.Register(this);
}
