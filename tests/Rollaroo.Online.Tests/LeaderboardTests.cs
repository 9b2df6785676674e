using Rollaroo.Engine;
using Rollaroo.Engine.Drawing;
using Rollaroo.Game.Online.Payloads;

namespace Rollaroo.Online.Tests;

/// <summary>The leaderboard of the menu, from the records the real server keeps.</summary>
public sealed class LeaderboardTests
{
    [Theory]
    [InlineData(12)]
    [InlineData(3)]
    public async Task The_leaderboard_lists_the_signed_in_users_with_most_wins_first_and_leaves_the_other_rows_as_they_were(int accounts)
    {
        await using var table = await OnlineTable.StartAsync(0);
        // Wins 0, 1, 2, ... with the last two level, so that their order is the order the database answers them in.
        var records = new List<(string Id, UserInformation Record)>();
        for (int i = 0; i < accounts; i++)
        {
            var name = $"Player {i:00}";
            var (id, _) = await table.RegisterAsync(name, "password " + i);
            var record = new UserInformation(name, id, "FB", Math.Min(i, accounts - 2) * 10, i);
            await table.SeedRecordAsync(id, record); // counted by the server
            records.Add((id, record));
        }

        // Guests with more wins than anyone are left out.
        foreach (var guest in new[] { "guest-a", "guest-b" })
        {
            await table.SeedRecordAsync(guest, new UserInformation(guest, guest, "Guest", 1000, 0));
        }

        var device = table.Add();
        table.Pump(() => device.Main.LeaderBoard!.Interactable, "the records arrive");
        device.Tap("Leaderboard");

        var expected = records.OrderBy(r => r.Id, StringComparer.Ordinal).Select(r => r.Record)
            .OrderByDescending(r => r.TotalWinningHands).Take(10).ToList();
        var rows = Enumerable.Range(1, 10).Select(i => (
            Name: Label(device, i, "Name"), Wins: Label(device, i, "Wins"))).ToList();
        Assert.Equal(expected.Select(r => (r.UserName, "Winning hands: " + r.TotalWinningHands)), rows.Take(expected.Count));
        Assert.All(rows.Skip(expected.Count), row => Assert.Equal(("—", ""), row));
        var picture = device.Find("Canvas/LeaderBoard/Content/Row1/Picture")!.GetComponent<Image>()!;
        table.Pump(() => PictureStore.IsPicture(picture.Sprite), "the first row's picture arrives");

        device.Press(Rollaroo.Engine.Key.Back);
        Assert.False(device.Main.LeaderBoardObject!.ActiveSelf);
        device.Tap("Leaderboard"); // the same data again
        Assert.Equal(expected[0].UserName, Label(device, 1, "Name"));
    }

    private static string Label(Rollaroo.Testing.MenuDevice device, int row, string name) =>
        device.Find($"Canvas/LeaderBoard/Content/Row{row}/{name}")!.GetComponent<Text>()!.Value;
}
