using Rollaroo.Engine;

namespace Rollaroo.Game.Frontend;

/// <summary>The name fields of the seat selection, set by its template: for two, three and four seats, one field per row from the top.</summary>
public sealed class SeatNameFields : Component
{
    public readonly List<InputField> Two = [];
    public readonly List<InputField> Three = [];
    public readonly List<InputField> Four = [];
}
