using System.Numerics;
using Rollaroo.Engine;

namespace Rollaroo.Desktop.Scripting;

/// <summary>What a script needs from the window it drives.</summary>
internal interface IScriptHost
{
    World World { get; }

    /// <summary>Real seconds, for waits and time-outs.</summary>
    double Now { get; }

    /// <summary>Presses at a canvas point the way a mouse click would.</summary>
    void Tap(Vector2 canvasPoint);

    /// <summary>Writes a PNG of the next drawn frame.</summary>
    void Screenshot(string file);

    /// <summary>The element's box in window coordinates.</summary>
    (float X, float Y, float Width, float Height) WindowRect(Element element);

    void Quit();
}
