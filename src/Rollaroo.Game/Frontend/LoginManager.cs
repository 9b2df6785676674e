using Rollaroo.Engine;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Game.Frontend;

/// <summary>The login screen of the splash scene. For now it offers the guest's way in alone, straight to the main menu.</summary>
public class LoginManager : Component
{
    public const string LoginKey = "Login";
    public const string GuestLogin = "Guest";

    protected override void Start() => World.Instances.Register(this);

    /// <summary>Plays as a guest: remembered as such, and on to the game screen.</summary>
    public void GuestLoginButton()
    {
        if (World.Scenes.IsLoading)
        {
            return;
        }

        World.Settings.SetString(LoginKey, GuestLogin);
        World.Scenes.LoadAsync(RollarooGame.GameScene);
    }
}
