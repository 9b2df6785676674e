namespace Rollaroo.Desktop.Rendering;

/// <summary>The renderer cannot draw into the window; the game cannot run here.</summary>
internal sealed class RendererException(string message) : Exception(message);
