using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// Users' pictures from the profile service: the guest picture for a user without an account, else the picture at
/// the profile address for the user's id. Each address is fetched once per run; later asks get the same picture.
/// </summary>
public static class ProfilePictures
{
    /// <summary>The picture shown for guests.</summary>
    public const string GuestSprite = "avatar/guest";

    /// <summary>The profile service's base address (on the game server).</summary>
    public const string GraphURL = "/graph";

    public const int Size = 128;

    // As LoginManager.GetPictureQuery words a width and a height: one address per picture, whoever asks.
    private static readonly string SizeQuery = string.Create(CultureInfo.InvariantCulture, $"?g&width={Size}&height={Size}");

    /// <summary>
    /// Shows the picture of <paramref name="userId"/> in <paramref name="profile"/> once it arrives (then calls
    /// <paramref name="shown"/>); the guest picture for an empty id; when none arrives the element stays as it is.
    /// </summary>
    public static void Show(Component owner, string userId, Image? profile, string guestSprite = GuestSprite, Action? shown = null) =>
        ShowAt(owner, userId.Length == 0 ? "" : GraphURL + "/" + Uri.EscapeDataString(userId) + "/picture", profile, guestSprite, shown);

    /// <summary>
    /// Shows the picture at a server path such as "/graph/{id}/picture" (a leaderboard row's), at the size every
    /// picture of the game has; the guest picture for an empty path or one that does not lead to the profile service.
    /// </summary>
    public static void ShowAt(Component owner, string picturePath, Image? profile, string guestSprite = GuestSprite, Action? shown = null)
    {
        if (profile is null)
        {
            return;
        }

        if (!picturePath.StartsWith(GraphURL + "/", StringComparison.Ordinal) || picturePath.Contains('?') || picturePath.Contains("//", StringComparison.Ordinal))
        {
            profile.Sprite = guestSprite;
            return;
        }

        var address = picturePath + SizeQuery;
        GameLog.PictureAddress(owner.World.Log, address);
        owner.StartRoutine(Load());

        IEnumerator<Wait> Load()
        {
            bool arrived = false;
            var download = LoginManager.LoadImgEnumerator(owner.World, address, sprite =>
            {
                arrived = true;
                if (!profile.Element.IsDestroyed)
                {
                    profile.Sprite = sprite;
                    shown?.Invoke();
                }
            });
            while (download.MoveNext())
            {
                yield return download.Current;
            }

            if (!arrived)
            {
                GameLog.NoPicture(owner.World.Log, profile.Element.Name);
            }
        }
    }

    /// <summary>Fetches the picture at <paramref name="address"/> (once per run) and answers its sprite key, or null.</summary>
    internal static void Fetch(World world, string address, Action<string?> done) =>
        world.Services.Get<PictureCache>()!.Fetch(world, address, done);

    /// <summary>The pictures fetched in this run, by address, and the callers waiting for one under way.</summary>
    internal sealed class PictureCache
    {
        private readonly Dictionary<string, string> _sprites = [];
        private readonly Dictionary<string, List<Action<string?>>> _waiting = [];

        public void Fetch(World world, string address, Action<string?> done)
        {
            if (_sprites.TryGetValue(address, out var known))
            {
                done(known);
                return;
            }

            if (_waiting.TryGetValue(address, out var others))
            {
                others.Add(done);
                return;
            }

            _waiting[address] = [done];
            Web.Get(world, address, answer =>
            {
                string? sprite = null;
                if (answer.IsSuccess && IsPng(answer.Body))
                {
                    sprite = world.Pictures.Add(answer.Body);
                    _sprites[address] = sprite;
                }

                var callbacks = _waiting[address];
                _waiting.Remove(address);
                foreach (var callback in callbacks)
                {
                    callback(sprite);
                }
            });
        }

        private static bool IsPng(byte[] body) =>
            body.Length > 8 && body[0] == 0x89 && body[1] == (byte)'P' && body[2] == (byte)'N' && body[3] == (byte)'G';
    }
}
