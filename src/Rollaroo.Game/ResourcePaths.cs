using Rollaroo.Game.Board;

namespace Rollaroo.Game;

/// <summary>Where each template is registered; code loads panels by these paths.</summary>
public static class ResourcePaths
{
    public const string Gameplay = "Gameplay/Gameplay";
    public const string Location = "GamePlay/Location";
    public const string PlayerSelectionPanel = "MainMenu/PlayerSelectionPanel";
    public const string Confirmation = "MainMenu/Confirmation";
    public const string SettingPanel = "MainMenu/SettingPanel";
    public const string WinningScreen = "MainMenu/WinningScreen";
    public const string LoseScreen = "MainMenu/LoseScreen";
    public const string Loading = "Loading";
    public const string SelectPlayer = "MainMenu/Select Player";
    public const string Waiting = "MainMenu/Waiting";
    public const string CreateOrJoin = "MainMenu/CreateOrJoin";
    public const string RoomCode = "MainMenu/RoomCode";
    public const string JoinGame = "MainMenu/Join Game";
    public const string ApplyBoost = "MainMenu/ApplyBoost";
    public const string DiceInfo = "MainMenu/DiceInfo";
    public const string DicePanel = "MainMenu/DicePanel";
    public const string Connecting = "GamePlay/Connecting";
    public const string DailyBonus = "MainMenu/DailyBonus";
    public const string MoreApps = "More Apps/More Apps";
    public const string MoreAppsRow = "More Apps/App";
    public const string PlayerInfo = "MainMenu/PlayerInfo";
    public const string UpdateDialogue = "MainMenu/UpdateDialogue";
    public const string SignIn = "Login/SignIn";
    public const string NetworkPanel = "MainMenu/NetworkPanel";
    public const string PastMatches = "MainMenu/PastMatches";
    public const string Replay = "Gameplay/Replay";
}
