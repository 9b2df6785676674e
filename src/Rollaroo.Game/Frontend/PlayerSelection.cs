using Rollaroo.Engine;
using Rollaroo.Game.Match;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The seat selection: two, three or four seats and, in pass and play, a name per seat; against the
/// computer the names are fixed and the fields locked. Its start button starts the match.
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

    /// <summary>The seats chosen: 2, 3 or 4.</summary>
    public int SelectedSeats { get; private set; } = 2;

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

        if (Main is { ChosenMode: MatchMode.AgainstComputer })
        {
            DisableInputForComputer();
            WriteComputerName();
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

        Action start = (SelectedSeats, main.ChosenMode == MatchMode.AgainstComputer) switch
        {
            (4, true) => main.ComputerFourPlayerSelect,
            (4, false) => main.FourPlayerSelect,
            (3, true) => main.ComputerThreePlayerSelect,
            (3, false) => main.ThreePlayerSelect,
            (_, true) => main.ComputerTwoPlayerSelect,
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
