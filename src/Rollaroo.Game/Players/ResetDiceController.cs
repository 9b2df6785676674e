using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Board;
using Rollaroo.Game.Widgets;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Players;

/// <summary>
/// The board's dice boost: up to five times a match the user may fix the next roll to a chosen kind
/// of number. Online matches only; the button shows how many boosts are left.
/// </summary>
public class ResetDiceController : Component
{
    // The kind of the boost that waits for the user's next roll; null when none waits.
    private DieKind? _waitingBoost;

    /// <summary>The kind of the boost that waits for the user's next roll; null when none waits.</summary>
    public DieKind? WaitingBoost => _waitingBoost;

    public Text? RemainingBoost;

    /// <summary>Boosts used in this match.</summary>
    public int ResetDiceCount;

    public int MaxUndoCount = 5;

    public Element? ApplyBoost;
    public Element? DiceInfo;

    private Button? Button => GetComponent<Button>();

    private PanelStack _stack = null!;

    protected override void Start()
    {
        World.Instances.Register(this);
        _stack = World.Instances.Require<PanelStack>();
        Button?.AddListener(UndoDiceValue);
        // The button sits on the board's content: online matches only.
        Element.SetActive(Element.Parent?.Parent?.GetComponent<Gameplay>() is { IsOnline: true });
    }

    protected override void Update()
    {
        // The label is written only when the count changes: nothing is made in an ordinary frame.
        int left = Math.Max(MaxUndoCount - ResetDiceCount, 0);
        if (RemainingBoost is null || left == _shownLeft)
        {
            return;
        }

        _shownLeft = left;
        RemainingBoost.Value = left.ToString(CultureInfo.InvariantCulture) + " left";
    }

    private int _shownLeft = -1;

    /// <summary>Opens the choice of kinds, while boosts are left.</summary>
    public void UndoDiceValue()
    {
        if (ResetDiceCount >= MaxUndoCount)
        {
            return;
        }

        ApplyBoost = Open(ResourcePaths.ApplyBoost, "ApplyBoost");
        if (ApplyBoost is not null)
        {
            _stack.Push(ApplyBoost);
        }
    }

    /// <summary>Opens the panel that explains the boosts.</summary>
    public void InfoOfBooster()
    {
        DiceInfo = Open(ResourcePaths.DiceInfo, "DiceInfo");
        if (DiceInfo is not null)
        {
            DiceInfo.Find("Content/Close")?.GetComponent<Button>()?.AddListener(_stack.CloseButton);
            _stack.Push(DiceInfo);
        }
    }

    public void SetONResetDice()
    {
        if (Button is { } button)
        {
            button.Interactable = ResetDiceCount < MaxUndoCount;
        }
    }

    public void SetOFFResetDice()
    {
        if (Button is { } button)
        {
            button.Interactable = false;
        }
    }

    /// <summary>Makes <paramref name="kind"/> the kind of the user's next roll, and counts one boost.</summary>
    public void LetsChangeDice(DieKind kind)
    {
        _waitingBoost = kind;
        ResetDiceCount++;
        SetOFFResetDice();
    }

    /// <summary>The waiting boost's kind, used once; null when none waits.</summary>
    internal DieKind? TakeBoost()
    {
        var boost = _waitingBoost;
        _waitingBoost = null;
        return boost;
    }

    // Panels open over the whole board, beside it under the canvas.
    private Element? Open(string path, string name) =>
        Element.Parent?.Parent?.Parent is { } canvas ? Panels.Open(World, canvas, path, name) : null;
}
