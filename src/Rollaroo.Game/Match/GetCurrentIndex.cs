using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Engine.Elements;
using Rollaroo.Game.Frontend;

namespace Rollaroo.Game.Match;

/// <summary>A token's place on its own seat's path (0 in the yard, 1 to 56 on the way, 57 home), and its taps.</summary>
public class GetCurrentIndex : Component, ITapHandler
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

    /// <summary>Tokens on a shared square overlap, so the token under the exact point decides, not this one.</summary>
    public void OnTap(Vector2 canvasPoint)
    {
        if (World.Input.OverlapPoint(canvasPoint) is { } area)
        {
            TapVuzudodAndShowHint(area.Element);
        }
    }

    /// <summary>Routes a tap on a token to the match when the token's seat is the one to play.</summary>
    public void TapVuzudodAndShowHint(Element Vuzudod)
    {
        if (MainScreen.instace?.IsOnline ?? false)
        {
            return;
        }

        var match = Gameplay.Instance;
        var place = Vuzudod.GetComponent<GetCurrentIndex>();
        if (match is null || place is null || Vuzudod.Tag != Seats.Tag(match.PlayerTurn))
        {
            return;
        }

        match.IsVuzudodMovable(Vuzudod.Name, place.Index, false);
    }
}
