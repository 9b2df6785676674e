using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend.SignIn;

/// <summary>
/// The sign-in panel: a name, a password, and "Sign in", "Create account" or "Cancel". A refusal is shown on the
/// panel and the player tries again; a success or a cancel closes it and answers the login screen. Typed while the
/// game server does not answer, the sign-in waits for it, says so, and can be cancelled.
/// </summary>
public class SignInPanel : Component, IBackHandler
{
    public InputField? NameField;
    public InputField? PasswordField;
    public Text? Message;
    public readonly List<Button> Buttons = [];
    public Button? CancelButton;

    /// <summary>What the panel says while a sign-in waits for the game server to answer.</summary>
    public const string WaitingForServer = "Waiting for the game server… Cancel to stop";

    private AccountSignIn? _client;
    private bool _busy;

    // A sign-in typed while the server did not answer, sent once it does.
    private (string Name, string Password, bool Create)? _waitingToSend;
    private Action<SignInResult>? _done;

    internal void Begin(AccountSignIn client, Action<SignInResult> done)
    {
        _client = client;
        _done = done;
        NameField?.Focus();
    }

    public void SignIn() => Submit(create: false);

    public void CreateAccount() => Submit(create: true);

    public void Cancel()
    {
        _waitingToSend = null;
        Finish(SignInResult.WasCancelled);
    }

    public bool OnBack()
    {
        Cancel();
        // True marks the back key as taken, so it only cancels this panel.
        return true;
    }

    private void Submit(bool create)
    {
        // One sign-in at a time: a tap on "Create account" also ends the password's edit, which must not send a second.
        if (_busy)
        {
            return;
        }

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
        if (World.Services.Get<IRoomService>() is { IsConnected: false })
        {
            // The server is not there yet: the panel waits for it, says so, and Cancel stops the wait.
            _waitingToSend = (name, password, create);
            Show(WaitingForServer);
            World.Instances.Get<Online.MultiplayerManager>()?.LookForServerNow();
            return;
        }

        Send(name, password, create);
    }

    protected override void Update()
    {
        if (_waitingToSend is { } waiting && World.Services.Get<IRoomService>() is not { IsConnected: false })
        {
            _waitingToSend = null;
            Send(waiting.Name, waiting.Password, waiting.Create);
        }
    }

    private void Send(string name, string password, bool create)
    {
        if (_client is null)
        {
            return;
        }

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
        // Taken and cleared before the call, so a second Finish, even one started from within the
        // callback, finds nothing to invoke.
        var done = _done;
        _done = null;
        if (PasswordField is not null)
        {
            PasswordField.Text = "";
        }

        Element.Destroy();
        done?.Invoke(result);
    }

    // Busy, the panel takes no second sign-in; Cancel stays, so that a wait can always be stopped.
    private void SetBusy(bool busy)
    {
        _busy = busy;
        foreach (var button in Buttons)
        {
            button.Interactable = !busy || button == CancelButton;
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
