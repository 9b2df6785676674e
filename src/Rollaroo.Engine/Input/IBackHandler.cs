namespace Rollaroo.Engine;

/// <summary>
/// A component that wants the back key before the game's global back action: the topmost active
/// one is asked first; returning true takes the key, false passes it on to the next one down.
/// </summary>
public interface IBackHandler
{
    bool OnBack();
}
