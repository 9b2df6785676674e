using Rollaroo.Engine.Drawing;

namespace Rollaroo.Engine;

/// <summary>A one-line text entry; a tap focuses it and typed text goes to the focused field.</summary>
public sealed class InputField : Component
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            var limited = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
            if (limited == _text)
            {
                return;
            }

            _text = limited;
            ValueChanged?.Invoke(_text);
        }
    }

    public string Placeholder { get; set; } = "";

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Only digits are taken when set.</summary>
    public bool DigitsOnly { get; set; }

    /// <summary>A password: drawn as dots, never as typed.</summary>
    public bool IsPassword { get; set; }

    /// <summary>What the field shows: the text, or a dot for each character of a password.</summary>
    public string Shown => IsPassword ? new string('\u2022', _text.Length) : _text;

    public float FontSize { get; set; } = 28;

    public Color TextColor { get; set; } = Color.FromHex("#1B1B2F");

    public bool Interactable { get; set; } = true;

    public bool IsFocused => World.Input.FocusedField == this;

    public event Action<string>? ValueChanged;

    public event Action<string>? EndEdit;

    public void Focus() => World.Input.Focus(this);

    internal void Type(string typed)
    {
        var accepted = DigitsOnly ? new string(typed.Where(char.IsAsciiDigit).ToArray()) : typed.Replace("\n", "").Replace("\r", "");
        if (accepted.Length > 0)
        {
            Text = _text + accepted;
        }
    }

    internal void Backspace()
    {
        if (_text.Length > 0)
        {
            Text = _text[..^1];
        }
    }

    internal void Submit() => EndEdit?.Invoke(_text);
}
