using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend.SignIn;

/// <summary>
/// The sign-in panel: a name, a password, and "Sign in", "Create account" or "Cancel". A refusal is shown on the
/// panel and the player tries again; a success or a cancel closes it and answers the login screen.
/// </summary>
public class SignInPanel : Component, IBackHandler
{
    public InputField? NameField;
    public InputField? PasswordField;
    public Text? Message;
    public readonly List<Button> Buttons = [];

    private AccountSignIn? _client;
    private Action<SignInResult>? _done;

    internal void Begin(AccountSignIn client, Action<SignInResult> done)
    {
        _client = client;
        _done = done;
        NameField?.Focus();
    }

    public void SignIn() => Submit(create: false);

    public void CreateAccount() => Submit(create: true);

    public void Cancel() => Finish(SignInResult.WasCancelled);

    public bool OnBack()
    {
        Cancel();
        return true;
    }

    private void Submit(bool create)
    {
        var name = NameField?.Text.Trim() ?? "";
        var password = PasswordField?.Text ?? "";
        if (name.Length == 0 || password.Length == 0)
        {
            Show("Type your name and your password");
            return;
        }

        if (_client is null)
        {
            return;
        }

        SetBusy(true);
        Show(create ? "Making your account…" : "Signing in…");
        _client.Submit(name, password, create, result =>
        {
            if (Element.IsDestroyed || Element.IsDestroying)
            {
                return;
            }

            if (result.Error is not null)
            {
                SetBusy(false);
                Show(result.Error);
                return;
            }

            Finish(result);
        });
    }

    private void Finish(SignInResult result)
    {
        var done = _done;
        _done = null;
        if (PasswordField is not null)
        {
            PasswordField.Text = "";
        }

        Element.Destroy();
        done?.Invoke(result);
    }

    private void SetBusy(bool busy)
    {
        foreach (var button in Buttons)
        {
            button.Interactable = !busy;
        }
    }

    private void Show(string message)
    {
        if (Message is not null)
        {
            Message.Value = message;
        }
    }
}
