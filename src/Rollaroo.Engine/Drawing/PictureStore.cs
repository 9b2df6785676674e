namespace Rollaroo.Engine.Drawing;

/// <summary>
/// Pictures that arrive while the game runs (downloaded PNGs), each under a sprite key of its own that an
/// the <c>Image</c> component shows like any sprite of the host's art. A picture never changes under its key.
/// </summary>
public sealed class PictureStore
{
    /// <summary>Sprite keys of stored pictures start with this.</summary>
    public const string Prefix = "picture:";

    private readonly Dictionary<string, byte[]> _pictures = [];
    private readonly object _gate = new();
    private int _next;

    /// <summary>Keeps the encoded picture and answers the sprite key that shows it.</summary>
    public string Add(byte[] encoded)
    {
        lock (_gate)
        {
            var key = Prefix + (++_next).ToString(System.Globalization.CultureInfo.InvariantCulture);
            _pictures[key] = encoded;
            return key;
        }
    }

    public bool TryGet(string sprite, out byte[] encoded)
    {
        lock (_gate)
        {
            return _pictures.TryGetValue(sprite, out encoded!);
        }
    }

    public static bool IsPicture(string? sprite) => sprite is not null && sprite.StartsWith(Prefix, StringComparison.Ordinal);
}
