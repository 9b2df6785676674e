using Rollaroo.Engine;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Game.Frontend;

/// <summary>The login screen of the splash scene. For now it offers the guest's way in alone, straight to the main menu.</summary>
public class LoginManager : Component
{
    public const string LoginKey = "Login";
    public const string GuestLogin = "Guest";
    public const int GuestNameLength = 8;

    protected override void Start() => World.Instances.Register(this);

    /// <summary>Plays as a guest: remembered as such, and on to the game screen.</summary>
    public void GuestLoginButton()
    {
        if (World.Scenes.IsLoading)
        {
            return;
        }

        // A guest is known by the end of the device's identifier, derived again at every login.
        if (World.Instances.Get<StackManager>() is { } stack)
        {
            var id = World.Settings.DeviceId;
            stack.UserName = id.Length > GuestNameLength ? id[^GuestNameLength..] : id;
            // A second window on this machine shares the identifier; its number tells the two apart.
            if (World.Services.Get<Platform.DeviceInstance>() is { Number: > 1 } instance)
            {
                stack.UserName += "-" + instance.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            stack.user_id = "";
        }

        World.Settings.SetString(LoginKey, GuestLogin);
        World.Scenes.LoadAsync(RollarooGame.GameScene);
    }
}
