namespace Beatweight.Engine;

/// <summary>
/// Components in creation order, walked by index. A destroyed one stays as a hole the walks skip
/// until a quarter of the list is holes; then one pass squeezes them out, so each destroy costs
/// O(1) amortised and the order of the living never changes.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component> items = [];
    private int dead;

    public int Count => items.Count;

    public Component this[int index] => items[index];

    public List<Component> Items => items;

    public void Add(Component component) => items.Add(component);

    public void NoteDestroyed() => dead++;

    public void SweepIfWorthIt()
    {
        if (dead > 0 && dead * 4 >= items.Count)
            Sweep();
    }

    public void Sweep()
    {
        if (dead == 0)
            return;
        dead = 0;
        items.RemoveAll(static c => c.IsDestroyed);
    }

    public void Clear()
    {
        items.Clear();
        dead = 0;
    }
}
