using Rollaroo.Engine;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Online;

/// <summary>Online each device turns the colours so that its own is at its corner: a seat's picture, shape badge and tokens turn together.</summary>
public class SeatLookTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_seats_picture_its_shape_and_its_tokens_show_one_colour(int ownColour)
    {
        var match = TestMatch.Start(SeatSetup.LocalFour);
        match.Gameplay.GetComponent<OnlineGamePlay>()!.SetPawnSelect(ownColour);

        foreach (var seat in Seats.All)
        {
            string colour = ((ownColour - 1 + (int)seat) % 4 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var avatar = match.Gameplay.Element.Find("Content/ProfilePanel/" + Seats.Tag(seat))!;
            Assert.Equal("avatar/" + colour, avatar.GetComponent<Image>()!.Sprite);
            Assert.Equal("shape/" + colour, avatar.Find("Shape")!.GetComponent<Image>()!.Sprite);
            Assert.All(match.Gameplay.Tokens(seat), token => Assert.StartsWith($"token/{colour}/", token.GetComponent<Image>()!.Sprite));
        }
    }
}
