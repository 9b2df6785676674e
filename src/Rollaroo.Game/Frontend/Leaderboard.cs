using System.Globalization;
using Rollaroo.Engine;

namespace Rollaroo.Game.Frontend;

/// <summary>The leaderboard panel of the main menu: the signed-in users with the most wins, a row each.</summary>
public class Leaderboard : Component
{
    public const string WinsCaption = "Winning hands: ";

    public readonly List<Image> PlayerProfile = [];
    public readonly List<Text> PlayerName = [];
    public readonly List<Text> WinCount = [];
    public Button? CloseBtn;

    protected override void Start() => CloseBtn?.AddListener(World.Instances.Require<StackManager>().CloseButton);

    /// <summary>Fills a row per leaderboard row, at most ten; the other rows keep what they show. A row without a picture shows <paramref name="guestSprite"/>.</summary>
    public void UpdateDataOnLeaderBoard(IReadOnlyList<LeaderboardRow> rows, string guestSprite)
    {
        for (int i = 0; i < rows.Count && i <= 9 && i < PlayerName.Count; i++)
        {
            var row = rows[i];
            LoadProfilePicture(row.Picture, PlayerProfile[i], guestSprite);
            PlayerName[i].Value = row.Name;
            WinCount[i].Value = WinsCaption + row.Won.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows a row's picture from the address the leaderboard gave for it.</summary>
    public void LoadProfilePicture(string picturePath, Image Profile, string guestSprite) =>
        ProfilePictures.ShowAt(this, picturePath, Profile, guestSprite);
}
