namespace Ironvale.Engine.Core;

/// <summary>
/// The live components that receive one kind of per-frame callback. Removal leaves a hole and additions go at
/// the end, so a phase can walk the list by index while callbacks add and remove components; holes are squeezed
/// out between phases. Nothing is allocated once the list has grown to its working size.
/// </summary>
internal sealed class LiveList
{
    public enum Kind { Input, Frame, Late, Physics }

    private readonly Kind _kind;
    private Component?[] _items = new Component?[64];
    private int _holes;
    private bool _walking;

    public LiveList(Kind kind) => _kind = kind;

    public int Count { get; private set; }

    public int LiveCount => Count - _holes;

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = c;
        SetSlot(c, Count);
        Count++;
    }

    public void Remove(Component c)
    {
        int slot = GetSlot(c);
        if (slot < 0 || slot >= Count || _items[slot] != c) return;
        _items[slot] = null;
        SetSlot(c, -1);
        _holes++;
    }

    /// <summary>Marks the start of a walk; squeezes out holes first when that pays.</summary>
    public int BeginWalk()
    {
        if (!_walking && _holes > 0 && _holes * 4 >= Count) Compact();
        _walking = true;
        return Count;
    }

    public void EndWalk() => _walking = false;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            SetSlot(c, w);
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }

    private int GetSlot(Component c) => _kind switch
    {
        Kind.Input => c.InputSlot,
        Kind.Frame => c.FrameSlot,
        Kind.Late => c.LateSlot,
        _ => c.PhysicsSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (_kind)
        {
            case Kind.Input: c.InputSlot = slot; break;
            case Kind.Frame: c.FrameSlot = slot; break;
            case Kind.Late: c.LateSlot = slot; break;
            default: c.PhysicsSlot = slot; break;
        }
    }
}
