
namespace Rollaroo.Engine;

/// <summary>A tappable rectangle; drawn dimmed while not interactable.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = [];

    public bool Interactable { get; set; } = true;

    public int ClickCount { get; private set; }

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The label text of the button's first Text below it, if any.</summary>
    public string? Label => Element.GetComponentInChildren<Text>(includeInactive: false)?.Value;

    /// <summary>Runs the click handlers, as a tap on the button does.</summary>
    public void Click()
    {
        ClickCount++;
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }
}
