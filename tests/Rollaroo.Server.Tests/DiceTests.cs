using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server.Tests;

/// <summary>The room's dice: drawn from the seed it committed to and the roller's nonce, told to all, checkable once revealed.</summary>
public sealed partial class DiceTests
{
    private static readonly byte[] Nonce = Convert.FromHexString("a0a1a2a3a4a5a6a7a8a9aaabacadaeaf");

    [Fact]
    public void The_worked_example_of_the_protocol_page_is_what_the_server_draws()
    {
        var page = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "protocol.md"));
        string Line(string name) => Regex.Match(page, $@"^{name}:\s+(\S+)$", RegexOptions.Multiline).Groups[1].Value;
        var seed = Convert.FromHexString("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f");

        Assert.Equal(Line("seed hash"), Convert.ToHexStringLower(DiceDraw.SeedHash(seed)));
        var message = DiceDraw.Message("48213574", 3, DieKind.Plain, Nonce);
        Assert.Equal(Line("message"), Convert.ToHexStringLower(message));
        Assert.Equal(Line("hmac"), Convert.ToHexStringLower(HMACSHA256.HashData(seed, message)));
        Assert.Equal(int.Parse(Line("face"), System.Globalization.CultureInfo.InvariantCulture), DiceDraw.Face(seed, "48213574", 3, DieKind.Plain, Nonce));
    }

    [Theory]
    [InlineData(DieKind.Plain, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(DieKind.Even, new[] { 2, 4, 6 })]
    [InlineData(DieKind.Odd, new[] { 1, 3, 5 })]
    [InlineData(DieKind.Low, new[] { 1, 2 })]
    [InlineData(DieKind.High, new[] { 5, 6 })]
    [InlineData(DieKind.Six, new[] { 6 })]
    public void Each_kind_draws_only_its_faces_and_every_input_changes_the_draw(DieKind kind, int[] faces)
    {
        var seed = SHA256.HashData("a seed"u8);
        var drawn = Enumerable.Range(0, 600).Select(i => DiceDraw.Face(seed, "r-1", i, kind, Nonce)).ToList();
        Assert.Equal(faces, drawn.Distinct().Order());
        // The same inputs draw the same face; another room, seed or nonce draws another sequence.
        Assert.Equal(drawn, Enumerable.Range(0, 600).Select(i => DiceDraw.Face(seed, "r-1", i, kind, Nonce)));
        if (faces.Length > 1)
        {
            Assert.NotEqual(drawn, Enumerable.Range(0, 600).Select(i => DiceDraw.Face(seed, "r-2", i, kind, Nonce)));
            Assert.NotEqual(drawn, Enumerable.Range(0, 600).Select(i => DiceDraw.Face(SHA256.HashData("another"u8), "r-1", i, kind, Nonce)));
            Assert.NotEqual(drawn, Enumerable.Range(0, 600).Select(i => DiceDraw.Face(seed, "r-1", i, kind, new byte[16])));
        }
    }

    [Fact]
    public async Task Every_player_gets_every_draw_and_once_all_asked_the_seed_that_draws_them_all_again()
    {
        var seed = SHA256.HashData("the test's seed"u8);
        await using var server = await LiveServer.StartAsync(services => services.AddSingleton(new DiceSeeds(() => (byte[])seed.Clone())));
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        var made = await a.CreateAsync("1111111-2", RoomOptions.Code(2));
        var joined = await b.JoinAsync("1111111-2");
        Assert.All(new[] { made, joined }, snapshot => Assert.Equal(DiceDraw.SeedHash(seed), snapshot.Properties[DiceNames.SeedHashKey].Bytes));

        // Draws of both players, the second while the first is the last told: each goes to both, in one order, with its index.
        var content = new Dictionary<string, RoomValue> { ["turn"] = RoomValue.Of(1) };
        await a.Client.RollDieAsync(DieKind.Plain, Nonce, content).WaitAsync(LiveServer.Patience);
        await b.Client.RollDieAsync(DieKind.Even, new byte[8], content).WaitAsync(LiveServer.Patience);
        await a.Client.RollDieAsync(DieKind.Six, Nonce, content).WaitAsync(LiveServer.Patience);
        foreach (var device in new[] { a, b })
        {
            await device.WaitForAsync<Event>(e => e.Raised.Content[DiceNames.IndexKey].Int == 2);
        }

        var draws = a.All<Event>().Select(e => e.Raised).ToList();
        Assert.Equal(draws.Select(Describe), b.All<Event>().Select(e => Describe(e.Raised)));
        Assert.Equal([(1, 0), (2, 1), (1, 2)], draws.Select(d => (d.Sender, d.Content[DiceNames.IndexKey].Int!.Value)));
        Assert.All(draws, d => Assert.Equal(1, d.Code));
        Assert.All(draws, d => Assert.Equal(1, d.Content["turn"].Int));

        // Nobody rolls their own die or writes the seed's keys; a bad kind, nonce or content key is refused.
        await Device.RefusedAsync(RoomErrors.ServerDice, a.RaiseAsync(1, cached: true, ("roll", RoomValue.Of(6))));
        await Device.RefusedAsync(RoomErrors.ServerDice, a.Client.RaiseEventToAllAsync(1, content, addToCache: true));
        await Device.RefusedAsync(RoomErrors.NotYourKey, a.Client.SetRoomPropertiesAsync(new Dictionary<string, RoomValue> { [DiceNames.SeedKey] = RoomValue.Of(new byte[32]) }));
        await Device.RefusedAsync(RoomErrors.NotYourKey, a.Client.SetRoomPropertiesAsync(new Dictionary<string, RoomValue> { [DiceNames.SeedHashKey] = RoomValue.Null }));
        await Device.RefusedAsync(RoomErrors.BadArgument, a.Client.RollDieAsync((DieKind)6, Nonce, content));
        await Device.RefusedAsync(RoomErrors.BadArgument, a.Client.RollDieAsync(DieKind.Plain, new byte[7], content));
        await Device.RefusedAsync(RoomErrors.BadArgument, a.Client.RollDieAsync(DieKind.Plain, Nonce, new Dictionary<string, RoomValue> { ["roll"] = RoomValue.Of(6) }));

        // One asking reveals nothing; the second does, to both.
        await a.Client.RevealDiceAsync().WaitAsync(LiveServer.Patience);
        await a.Client.RollDieAsync(DieKind.Odd, Nonce, content).WaitAsync(LiveServer.Patience);
        await b.WaitForAsync<Event>(e => e.Raised.Content[DiceNames.IndexKey].Int == 3);
        Assert.DoesNotContain(b.All<RoomProperties>(), c => c.Changed.ContainsKey(DiceNames.SeedKey));
        await b.Client.RevealDiceAsync().WaitAsync(LiveServer.Patience);
        foreach (var device in new[] { a, b })
        {
            var revealed = await device.WaitForAsync<RoomProperties>(c => c.Changed.ContainsKey(DiceNames.SeedKey));
            Assert.Equal(seed, revealed.Changed[DiceNames.SeedKey].Bytes);
        }

        Assert.All(a.All<Event>().Select(e => e.Raised), d => Assert.Equal(d.Content[DiceNames.RollKey].Int,
            DiceDraw.Face(seed, "1111111-2", d.Content[DiceNames.IndexKey].Int!.Value, (DieKind)d.Content[DiceNames.KindKey].Int!.Value, d.Content[DiceNames.NonceKey].Bytes!)));
        await Device.RefusedAsync(RoomErrors.DiceRevealed, a.Client.RollDieAsync(DieKind.Plain, Nonce, content));

        // The draws stay in the room's cache after their roller has gone for good: a late joiner can check them all.
        await a.Client.LeaveRoomAsync(false).WaitAsync(LiveServer.Patience);
        var late = await server.ConnectAsync("late");
        var seen = await late.JoinAsync("1111111-2");
        Assert.Equal([0, 1, 2, 3], seen.CachedEvents.Select(e => e.Content[DiceNames.IndexKey].Int!.Value));
        Assert.Equal(seed, seen.Properties[DiceNames.SeedKey].Bytes);
    }

    [Fact]
    public async Task A_player_who_leaves_does_not_hold_the_seed_back()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        var made = await a.CreateAsync("2222222-2", RoomOptions.Code(2));
        await b.JoinAsync("2222222-2");
        await a.Client.RevealDiceAsync().WaitAsync(LiveServer.Patience);
        await b.DropAsync();
        var revealed = await a.WaitForAsync<RoomProperties>(c => c.Changed.ContainsKey(DiceNames.SeedKey));
        Assert.Equal(made.Properties[DiceNames.SeedHashKey].Bytes, DiceDraw.SeedHash(revealed.Changed[DiceNames.SeedKey].Bytes!));
    }

    private static string Describe(RoomEvent e) =>
        $"{e.Sender}/{e.Code}/" + string.Join(",", e.Content.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Rollaroo.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Rollaroo.slnx above " + AppContext.BaseDirectory);
    }
}
