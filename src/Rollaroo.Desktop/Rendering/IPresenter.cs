using Rollaroo.Desktop.Input;
using Rollaroo.Engine;

namespace Rollaroo.Desktop.Rendering;

/// <summary>One way of getting the world's picture into the window: the GPU renderer or the CPU.</summary>
internal interface IPresenter : IDisposable
{
    /// <summary>What draws, for the start-up log.</summary>
    string Name { get; }

    string FontFamily { get; }

    /// <summary>Brings the picture up to date with the world; true when it changed.</summary>
    bool Draw(World world, in CanvasMapping mapping, int width, int height);

    /// <summary>Shows the picture drawn last; after a screenshot, since a present may spoil what is read back.</summary>
    void Present();

    /// <summary>Writes the whole picture drawn last as a PNG.</summary>
    void SavePng(string file);

    /// <summary>The whole picture drawn last, encoded as PNG.</summary>
    byte[] CapturePng();

    /// <summary>The window lost its picture (exposed, reset): the next draw paints all of it.</summary>
    void Invalidate();
}
