
namespace Rollaroo.Engine;

/// <summary>Where the last tap went, for diagnostics and scripted checks.</summary>
public readonly record struct TapResult(long Frame, Element? Target, string Kind);
