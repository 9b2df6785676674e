using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The seat selection: two, three or four seats and, in pass and play, a name per seat; against the
/// computer the names are fixed and the fields locked, and the computer's level (kept in the settings)
/// and the user's colour are chosen too. Its start button starts the match.
/// </summary>
public class PlayerSelection : Component
{
    private static readonly string[] ComputerNames = ["You", "CPU 1", "CPU 2", "CPU 3"];

    public string TwoPlayerNotRound = "button/secondary";
    public string TwoPlayerRound = "button/primary";
    public string ThreePlayerNotRound = "button/secondary";
    public string ThreePlayerRound = "button/primary";
    public string FourPlayerNotRound = "button/secondary";
    public string FourPlayerRound = "button/primary";

    public Button? TwoPlayer;
    public Button? ThreePlayer;
    public Button? FourPlayer;
    public Button? Back;
    public Button? GameStart;

    public Element? TwoObject;
    public Element? ThreeObject;
    public Element? FourObject;

    /// <summary>The note that a name is as long as it may be, shown while one is.</summary>
    public Element? NameLimit;

    /// <summary>Against the computer: the level and colour buttons, shown in that mode only.</summary>
    public Element? ComputerChoice;

    /// <summary>"Easy", "Normal", "Hard", in that order.</summary>
    public readonly List<Button> LevelButtons = [];

    /// <summary>The colour of each seat, seat 1 first: "Red", "Yellow", "Blue", "Green".</summary>
    public readonly List<Button> ColourButtons = [];

    /// <summary>The seats chosen: 2, 3 or 4.</summary>
    public int SelectedSeats { get; private set; } = 2;

    /// <summary>Against the computer: how well it plays; the last choice, kept in the settings, or Normal.</summary>
    public ComputerLevel Level { get; private set; } = ComputerLevel.Normal;

    /// <summary>Against the computer: the user's seat, by its colour; the computer takes the others the seat count has.</summary>
    public Player OwnSeat { get; private set; } = Player.Player1;

    // Against the computer the name rows stand closer, under the level and colour rows.
    private const float CompactGroupY = -140;
    private const float CompactRowStep = 85;
    private const float CompactRowHeight = 72;

    private MainScreen? Main => World.Instances.Get<MainScreen>();

    protected override void Start()
    {
        World.Instances.Register(this);
        TwoPlayer?.AddListener(SelectTwoPlayer);
        ThreePlayer?.AddListener(SelectThreePlayer);
        FourPlayer?.AddListener(SelectFourPlayer);
        Back?.AddListener(() => World.Instances.Require<StackManager>().CloseButton());
        GameStart?.AddListener(GameStartMethod);
        foreach (var field in Fields())
        {
            field.ValueChanged += _ => ShowNameLimit();
        }

        foreach (var level in ComputerLevels.All)
        {
            LevelButtons.ElementAtOrDefault((int)level)?.AddListener(() => SelectLevel(level));
        }

        foreach (var seat in Seats.All)
        {
            ColourButtons.ElementAtOrDefault((int)seat)?.AddListener(() => SelectColour(seat));
        }

        if (Main is { ChosenMode: MatchMode.AgainstComputer })
        {
            DisableInputForComputer();
            WriteComputerName();
            ShowComputerChoices();
        }
    }

    /// <summary>The computer's level, kept in the settings for the next match.</summary>
    public void SelectLevel(ComputerLevel level)
    {
        Level = level;
        World.Settings.SetString(SettingsKeys.ComputerLevel, ComputerLevels.Label(level));
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            SetSprite(LevelButtons[i], i == (int)level ? TwoPlayerRound : TwoPlayerNotRound);
        }
    }

    /// <summary>The user's colour: the rows show it on "You" and the computer's colours after it in turn.</summary>
    public void SelectColour(Player seat)
    {
        OwnSeat = seat;
        for (int i = 0; i < ColourButtons.Count; i++)
        {
            SetSprite(ColourButtons[i], i == (int)seat ? TwoPlayerRound : TwoPlayerNotRound);
        }

        foreach (var group in Groups())
        {
            var rows = RowsOf(group).ToList();
            for (int row = 0; row < rows.Count; row++)
            {
                // Two seats sit across the board from each other; three leave out the seat before the user's.
                int step = rows.Count == 2 ? row * 2 : row;
                int colour = ((int)seat + step) % Seats.Count + 1;
                if (rows[row].Find("Colour")?.GetComponent<Image>() is { } picture)
                {
                    picture.Sprite = $"token/{colour}/{row + 1}";
                }
            }
        }
    }

    private void ShowComputerChoices()
    {
        ComputerChoice?.SetActive(true);
        foreach (var group in Groups())
        {
            if (group is null)
            {
                continue;
            }

            group.Position = new Vector2(group.Position.X, CompactGroupY);
            int row = 0;
            foreach (var line in RowsOf(group))
            {
                line.Position = new Vector2(line.Position.X, 150 - row++ * CompactRowStep);
                if (line.Find("InputField") is { } field)
                {
                    field.Size = new Vector2(field.Size.X, CompactRowHeight);
                }
            }
        }

        SelectLevel(ComputerLevels.Parse(World.Settings.GetString(SettingsKeys.ComputerLevel, ComputerLevels.Label(ComputerLevel.Normal))));
        SelectColour(OwnSeat);
    }

    private static IEnumerable<Element> RowsOf(Element? group)
    {
        for (int n = 1; n <= 4; n++)
        {
            if (group?.Find($"Player{n}") is { } row)
            {
                yield return row;
            }
        }
    }

    public void SelectTwoPlayer() => Select(2);

    public void SelectThreePlayer() => Select(3);

    public void SelectFourPlayer() => Select(4);

    public void DisableInputForComputer()
    {
        foreach (var field in Fields())
        {
            field.Interactable = false;
        }
    }

    /// <summary>"You", "CPU 1", "CPU 2", "CPU 3" by position in each group.</summary>
    public void WriteComputerName()
    {
        foreach (var group in Groups())
        {
            for (int n = 1; n <= 4; n++)
            {
                if (group?.Find($"Player{n}/InputField")?.GetComponent<InputField>() is { } field)
                {
                    field.Text = ComputerNames[n - 1];
                }
            }
        }
    }

    public void GameStartMethod()
    {
        var main = Main;
        if (main is null)
        {
            return;
        }

        if (main.ChosenMode == MatchMode.AgainstComputer)
        {
            main.ComputerSelect(SelectedSeats, OwnSeat, Level);
            return;
        }

        Action start = SelectedSeats switch
        {
            4 => main.FourPlayerSelect,
            3 => main.ThreePlayerSelect,
            _ => main.TwoPlayerSelect,
        };
        start();
    }

    private void Select(int seats)
    {
        SelectedSeats = seats is 2 or 3 ? seats : 4;
        TwoObject?.SetActive(false);
        ThreeObject?.SetActive(false);
        FourObject?.SetActive(false);
        SetSprite(TwoPlayer, TwoPlayerNotRound);
        SetSprite(ThreePlayer, ThreePlayerNotRound);
        SetSprite(FourPlayer, FourPlayerNotRound);

        switch (seats)
        {
            case 2:
                SetSprite(TwoPlayer, TwoPlayerRound);
                TwoObject?.SetActive(true);
                break;
            case 3:
                SetSprite(ThreePlayer, ThreePlayerRound);
                ThreeObject?.SetActive(true);
                break;
            default:
                SetSprite(FourPlayer, FourPlayerRound);
                FourObject?.SetActive(true);
                break;
        }

        ShowNameLimit();
    }

    // A field at its limit takes no more: the note says so, with the limit.
    private void ShowNameLimit()
    {
        var full = Fields().FirstOrDefault(f => f.Element.ActiveInHierarchy && f.CharacterLimit > 0 && f.Text.Length >= f.CharacterLimit);
        if (NameLimit is null)
        {
            return;
        }

        NameLimit.SetActive(full is not null);
        if (full is not null && NameLimit.GetComponent<Text>() is { } note)
        {
            note.Value = $"Names are up to {full.CharacterLimit} characters";
        }
    }

    private static void SetSprite(Button? button, string sprite)
    {
        if (button?.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = sprite;
        }

        // A chosen count reads white on orange, the others orange on white.
        if (button?.Element.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Color = sprite.EndsWith("primary", StringComparison.Ordinal) ? Engine.Drawing.Color.White : GameColors.Accent;
        }
    }

    private Element?[] Groups() => [TwoObject, ThreeObject, FourObject];

    private IEnumerable<InputField> Fields()
    {
        foreach (var group in Groups())
        {
            for (int n = 1; n <= 4; n++)
            {
                if (group?.Find($"Player{n}/InputField")?.GetComponent<InputField>() is { } field)
                {
                    yield return field;
                }
            }
        }
    }
}
