
namespace Rollaroo.Engine;

/// <summary>
/// The active elements in the order they are drawn: tree order, except that an element with its own
/// layer draws with its subtree at its sort order (ties keep tree order). Taps are tested in reverse.
/// </summary>
public sealed class DrawList
{
    private readonly List<Entry> _entries = [];
    private readonly List<Element> _elements = [];
    private static readonly Comparison<Entry> ByLayer = (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);

    public IReadOnlyList<Element> Elements => _elements;

    /// <summary>Fills the list from the world's roots; reuses its storage, so a steady scene allocates nothing.</summary>
    public void Build(World world)
    {
        _entries.Clear();
        _elements.Clear();
        int sequence = 0;
        foreach (var root in world.Roots)
        {
            Collect(root, 0, ref sequence);
        }

        _entries.Sort(ByLayer);
        foreach (var entry in _entries)
        {
            _elements.Add(entry.Element);
        }
    }

    private void Collect(Element element, int inheritedOrder, ref int sequence)
    {
        if (!element.ActiveSelf || element.IsDestroyed)
        {
            return;
        }

        int order = element.OverrideSorting ? element.SortOrder : inheritedOrder;
        _entries.Add(new Entry(element, order, sequence++));
        var children = element.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], order, ref sequence);
        }
    }

    private readonly record struct Entry(Element Element, int SortOrder, int Sequence);
}
