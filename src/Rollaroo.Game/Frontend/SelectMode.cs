using Rollaroo.Engine;

namespace Rollaroo.Game.Frontend;

/// <summary>The online colour panel: a token colour, then a game of two or four seats with random opponents.</summary>
public class SelectMode : Component
{
    /// <summary>1 red, 2 yellow, 3 blue, 4 green.</summary>
    public int SelectPawn = 1;

    public Button? Red;
    public Button? Yellow;
    public Button? Blue;
    public Button? Green;
    public Button? TwoPlayer;
    public Button? FourPlayer;
    public Button? CloseBtn;

    /// <summary>Tick marks in colour order: red, yellow, blue, green.</summary>
    public readonly List<Image> SelectTick = [];

    public string UnSelected = "tick/off";
    public string Selected = "tick/on";

    protected override void Start()
    {
        Red?.AddListener(RedPawnSelect);
        Yellow?.AddListener(YellowPawnSelect);
        Blue?.AddListener(BluePawnSelect);
        Green?.AddListener(GreenPawnSelect);
        TwoPlayer?.AddListener(() => StartGame(true));
        FourPlayer?.AddListener(() => StartGame(false));
        CloseBtn?.AddListener(CloseButton);
    }

    public void RedPawnSelect() => Choose(1);

    public void YellowPawnSelect() => Choose(2);

    public void BluePawnSelect() => Choose(3);

    public void GreenPawnSelect() => Choose(4);

    public void ResetPreviousPawn()
    {
        foreach (var tick in SelectTick)
        {
            tick.Sprite = UnSelected;
        }
    }

    /// <summary>True for two seats, false for four.</summary>
    public void StartGame(bool Mode) =>
        World.Instances.Require<MainScreen>().OnlineMultiPlayer(Mode, !Mode, SelectPawn);

    public void CloseButton() => World.Instances.Require<StackManager>().CloseButton();

    private void Choose(int pawn)
    {
        ResetPreviousPawn();
        SelectPawn = pawn;
        if (pawn - 1 < SelectTick.Count)
        {
            SelectTick[pawn - 1].Sprite = Selected;
        }
    }
}
