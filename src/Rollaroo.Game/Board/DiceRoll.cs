using Rollaroo.Engine;
using Rollaroo.Game.Audio;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Board;

/// <summary>The die of the seat presented in turn: the roll through the match, the die's animation, and the offer of its moves.</summary>
internal sealed class DiceRoll
{
    public const double FrameSeconds = 0.05;

    private readonly Gameplay _board;
    private readonly Routine?[] _animations = new Routine?[4];

    public DiceRoll(Gameplay board) => _board = board;

    /// <summary>A roll of this device's die for a seat it plays; the match refuses a seat that may not roll.</summary>
    public void Roll(Player seat)
    {
        if (_board.Match.Turn != seat || _board.Match.Phase != RollPhase.WaitingForRoll)
        {
            return;
        }

        int value = DieSource.Roll(seat);
        if (value is < 1 or > MoveRules.Six)
        {
            throw new InvalidOperationException($"The die source gave {value} for {seat}.");
        }

        _board.Match.Roll(seat, value);
    }

    /// <summary>The match's roll on the board: the die turns and shows the value, and its moves are offered.</summary>
    public void Show(Player seat, int value)
    {
        _animations[(int)seat]?.Stop();
        _animations[(int)seat] = _board.StartRoutine(PlayDiceAnim((int)seat, value));
        _board.Dices[(int)seat].Interactable = false;
        Offer(seat, value);
    }

    /// <summary>
    /// The moves of a roll: a person's single move is made by itself after a moment and several are marked; a
    /// computer seat picks its own a second later. Online another seat's single move is made at once on every
    /// board, and with several the board waits for the choice the room hands out.
    /// </summary>
    public void Offer(Player seat, int value)
    {
        _board.ShowRoll(value);
        _board.MovableTokens.Clear();
        foreach (var number in _board.Match.MovableTokens)
        {
            _board.MovableTokens.Add(_board.Token(seat, number));
        }

        var movable = _board.Match.MovableTokens;
        if (movable.Count == 0)
        {
            return;
        }

        if (_board.IsComputer(seat))
        {
            _board.Runner = _board.StartRoutine(_board.DriveComputerMove());
            return;
        }

        if (_board.IsOnline && seat != Player.Player1)
        {
            if (movable.Count == 1)
            {
                _board.Choose(seat, movable[0], delayed: false);
            }

            return;
        }

        if (movable.Count == 1)
        {
            _board.Choose(seat, movable[0], delayed: true);
            return;
        }

        var hints = _board.World.Instances.Get<HelpIndicator>();
        foreach (var token in _board.MovableTokens)
        {
            hints?.ShowMoveTokenHint(token, BoardQueries.IndexOf(token));
        }
    }

    public IEnumerator<Wait> PlayDiceAnim(int playerIndex, int FirstIndex)
    {
        // A board made for a test has no sounds when its world installed none.
        if (_board.World.Instances.Get<SoundsManager>() is { } sounds)
        {
            sounds.PlayDiceThrowSounds();
        }
        int pictureIndex = playerIndex * 2;
        if (pictureIndex >= _board.PlayerDice.Count)
        {
            yield break;
        }

        var picture = _board.PlayerDice[pictureIndex];
        var pace = _board.Pace;
        foreach (var frame in pace.IsInstant ? [] : _board.DiceAnimSprites)
        {
            picture.Sprite = frame;
            yield return Wait.Seconds(pace.Seconds(FrameSeconds));
        }

        picture.Sprite = _board.DiceSprites[FirstIndex - 1];
    }

    // Without a source of its own the board rolls the device's die (queued values, then chance).
    private IDieSource DieSource =>
        _board.DieSource ??= _board.World.Services.Get<DiceQueue>() ?? new DiceQueue(_board.World.Random);
}
