namespace Rollaroo.Engine;

/// <summary>A scene load in progress; poll it each frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) => Index = index;

    public int Index { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}
