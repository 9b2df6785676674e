namespace Rollaroo.Game.Platform;

/// <summary>Hands a saved picture and its text to whatever the system shares with.</summary>
public interface IShareTarget
{
    /// <summary>Offers the picture and the text; says which parts of the share the system took.</summary>
    ShareOutcome Share(ShareRequest request);
}

/// <summary>A picture on disk, the text and subject that go with it, and the picture's media type.</summary>
public sealed record ShareRequest(string PicturePath, string Text, string Subject, string MediaType);

/// <summary>What a share reached: the text on the clipboard, the picture's folder open in the file manager.</summary>
[Flags]
public enum ShareOutcome
{
    None = 0,
    TextCopied = 1,
    FolderShown = 2,
}
