using System.Numerics;

namespace Rollaroo.Engine;

/// <summary>A component on an element with a <see cref="CircleCollider"/> that wants the taps that land on it.</summary>
public interface ITapHandler
{
    void OnTap(Vector2 canvasPoint);
}
