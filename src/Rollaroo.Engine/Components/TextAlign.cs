/*
 * Sets where a label's text sits across its rectangle; Text starts with Center.
 */
namespace Rollaroo.Engine.Components;

public enum TextAlign
{
    Center,
    Left,
    Right,
}
