using System.Numerics;

namespace Rollaroo.Engine;

internal enum InputEventKind
{
    Tap,
    Key,
    Text,
}

internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Point, Key Key, string? Text);
