using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Players;

namespace Rollaroo.Game.Match;

/// <summary>The roll of the seat on turn: the value, the die's animation, the movable tokens and the one-move-per-roll test.</summary>
internal sealed class DiceRoll
{
    public const double FrameSeconds = 0.05;

    private readonly Gameplay _match;
    private readonly Routine?[] _animations = new Routine?[4];

    public DiceRoll(Gameplay match) => _match = match;

    public void Roll(Player seat)
    {
        // Only the seat on turn rolls, once per turn start; anything else would overwrite a roll in use.
        if (seat != _match.PlayerTurn || _match.Roll != 0 || _match.IsGameOver)
        {
            return;
        }

        int value = DieSource.Roll(seat);
        if (value is < 1 or > MoveRules.Six)
        {
            throw new InvalidOperationException($"The die source gave {value} for {seat}.");
        }

        _match.Roll = value;
        if (value == MoveRules.Six)
        {
            _match.BonusRoll = true;
        }

        _animations[(int)seat]?.Stop();
        _animations[(int)seat] = _match.StartRoutine(PlayDiceAnim((int)seat, value));
        CollectMovableTokens(_match.Roll);
        HighlightTokens(_match.MovableTokens);
        _match.Dices[(int)seat].Interactable = false;
        if (!CanMoveWith(_match.Roll))
        {
            _match.RollUsed = true;
            _match.AfterRollUsed();
            return;
        }

        if (_match.IsComputer(seat))
        {
            _match.Runner = _match.StartRoutine(_match.DriveComputerMove());
        }
    }

    public IEnumerator<Wait> PlayDiceAnim(int playerIndex, int FirstIndex)
    {
        _match.World.Instances.Get<SoundsManager>()?.PlayDiceThrowSounds();
        int pictureIndex = playerIndex * 2;
        if (pictureIndex >= _match.PlayerDice.Count)
        {
            yield break;
        }

        var picture = _match.PlayerDice[pictureIndex];
        foreach (var frame in _match.DiceAnimSprites)
        {
            picture.Sprite = frame;
            yield return Wait.Seconds(FrameSeconds);
        }

        picture.Sprite = _match.DiceSprites[FirstIndex - 1];
    }

    public void CollectMovableTokens(int DiceValue)
    {
        foreach (var token in _match.Tokens(_match.PlayerTurn))
        {
            if (MoveRules.CanMove(IndexOf(token), DiceValue) && !_match.MovableTokens.Contains(token))
            {
                _match.MovableTokens.Add(token);
            }
        }
    }

    public void HighlightTokens(List<Element> tokens)
    {
        if (_match.HasComputerSeats && _match.PlayerTurn != Player.Player1)
        {
            return;
        }

        // Online, another seat's single possible move is made at once on every device; with several
        // the device waits for the token its user chose. No hints for the others' tokens.
        if (_match.Online is not null && _match.PlayerTurn != Player.Player1)
        {
            if (tokens.Count == 1)
            {
                _match.TryMoveToken(tokens[0].Name, IndexOf(tokens[0]), false);
            }

            return;
        }

        if (tokens.Count == 1)
        {
            var only = tokens[0];
            _match.TryMoveToken(only.Name, IndexOf(only), true);
            return;
        }

        var hints = _match.World.Instances.Get<HelpIndicator>();
        foreach (var token in tokens)
        {
            hints?.ShowMoveTokenHint(token, IndexOf(token));
        }
    }

    public bool CanMoveWith(int DiceValue)
    {
        foreach (var token in _match.Tokens(_match.PlayerTurn))
        {
            if (MoveRules.CanMove(IndexOf(token), DiceValue))
            {
                return true;
            }
        }

        return false;
    }

    public int TakeRollFor(int Index)
    {
        bool taken = _match.RollTaken || _match.RollUsed;
        if (taken || !MoveRules.CanMove(Index, _match.Roll))
        {
            return 0;
        }

        _match.RollTaken = true;
        return 1;
    }

    private static int IndexOf(Element token) => BoardQueries.IndexOf(token);

    // Without a source of its own the match rolls the device's die (queued values, then chance).
    private IDieSource DieSource =>
        _match.DieSource ??= _match.World.Services.Get<DiceQueue>() ?? new DiceQueue(_match.World.Random);
}
