using Rollaroo.Engine;
using Rollaroo.Game.Online;

namespace Rollaroo.Game.Frontend;

/// <summary>The friends' panel: a room of two or four, then make a room with a code or join one by its code.</summary>
public class CreateOrJoinGame : Component
{
    public Button? TwoPlayer;
    public Button? FourPlayer;
    public Button? CloseBtn;
    public Button? CreateButton;
    public Button? JoinButton;

    public string UnSelected = "tick/off";
    public string Selected = "tick/on";

    /// <summary>Element 0 for two seats, element 1 for four.</summary>
    public readonly List<Image> SelectTick = [];

    /// <summary>1 = two seats, 2 = four seats.</summary>
    public int SelectModePlayer = 1;

    private MultiplayerManager? Multiplayer => World.Instances.Get<MultiplayerManager>();

    private MainScreen? Main => World.Instances.Get<MainScreen>();

    protected override void Start()
    {
        TwoPlayer?.AddListener(() => SelectGame(1));
        FourPlayer?.AddListener(() => SelectGame(0));
        CreateButton?.AddListener(CreateGame);
        JoinButton?.AddListener(JoinGame);
        CloseBtn?.AddListener(CloseButton);
    }

    /// <summary>1 for two seats, 0 for four.</summary>
    public void SelectGame(int Mode)
    {
        ResetPreviousSelect();
        SelectModePlayer = Mode == 1 ? 1 : 2;
        if (SelectModePlayer - 1 < SelectTick.Count)
        {
            SelectTick[SelectModePlayer - 1].Sprite = Selected;
        }
    }

    public void CreateGame()
    {
        if (!Connected())
        {
            return;
        }

        Main?.GameCreateOrStartGame(SelectModePlayer == 1, SelectModePlayer != 1);
    }

    public void JoinGame()
    {
        if (!Connected())
        {
            return;
        }

        Main?.ShowJoinGamePanel(SelectModePlayer == 1, SelectModePlayer != 1);
    }

    public void CloseButton() => World.Instances.Require<StackManager>().CloseButton();

    private void ResetPreviousSelect()
    {
        foreach (var tick in SelectTick)
        {
            tick.Sprite = UnSelected;
        }

        SelectModePlayer = 1;
    }

    // Without a connection the tap only asks for one; the user taps again once connected.
    private bool Connected()
    {
        if (Multiplayer is { IsConnected: true })
        {
            return true;
        }

        Multiplayer?.RequestReconnect();
        return false;
    }
}
