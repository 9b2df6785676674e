namespace Rollaroo.Engine;

public enum TextAlign
{
    Center,
    Left,
    Right,
}
