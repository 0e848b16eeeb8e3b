namespace Ironvale.Engine.Audio;

/// <summary>A voice as the back end sees it.</summary>
public struct VoiceState
{
    /// <summary>The clip being played.</summary>
    public AudioClip? Clip;
    /// <summary>The mix last set.</summary>
    public VoiceMix Mix;
    /// <summary>Position in the clip in seconds.</summary>
    public float Time;
    /// <summary>How many times a looping voice has wrapped to its start.</summary>
    public int Wraps;
    internal bool Active;
    internal int Generation;
}

// Fixed slots with generation-stamped handles: finished voices are reused without allocating, and a handle kept
// after its voice ended can never reach the voice that took the slot over.
internal sealed class VoiceTable
{
    private const int SlotBits = 12;
    private const int SlotMask = (1 << SlotBits) - 1;

    private VoiceState[] _slots;
    private readonly Stack<int> _free = new();
    private int _used;

    public VoiceTable(int capacity)
    {
        Capacity = Math.Clamp(capacity, 1, SlotMask);
        _slots = new VoiceState[Math.Min(Capacity, 32)];
        for (int i = _slots.Length - 1; i >= 0; i--) _free.Push(i);
    }

    public int Capacity { get; }

    public int Count { get; private set; }

    /// <summary>Slots handed out so far (live or free); back ends walk 0..SlotCount-1.</summary>
    public int SlotCount => _slots.Length;

    public int Allocate(AudioClip clip, in VoiceMix mix)
    {
        if (_free.Count == 0)
        {
            if (_slots.Length >= Capacity) return 0;
            int old = _slots.Length;
            Array.Resize(ref _slots, Math.Min(Capacity, old * 2));
            for (int i = _slots.Length - 1; i >= old; i--) _free.Push(i);
        }
        int slot = _free.Pop();
        ref var v = ref _slots[slot];
        v.Generation = (v.Generation + 1) & 0x7FFFF;
        if (v.Generation == 0) v.Generation = 1;
        v.Active = true;
        v.Clip = clip;
        v.Mix = mix;
        v.Time = 0f;
        v.Wraps = 0;
        Count++;
        _used = Math.Max(_used, slot + 1);
        return (v.Generation << SlotBits) | (slot + 1);
    }

    /// <summary>The slot of a live handle, or -1.</summary>
    public int SlotOf(int handle)
    {
        int slot = (handle & SlotMask) - 1;
        if (handle <= 0 || slot < 0 || slot >= _slots.Length) return -1;
        ref var v = ref _slots[slot];
        return v.Active && v.Generation == handle >> SlotBits ? slot : -1;
    }

    public ref VoiceState this[int slot] => ref _slots[slot];

    public bool IsActiveSlot(int slot) => _slots[slot].Active;

    public void Free(int slot)
    {
        ref var v = ref _slots[slot];
        if (!v.Active) return;
        v.Active = false;
        v.Clip = null;
        Count--;
        _free.Push(slot);
    }

    /// <summary>
    /// Moves every unpaused voice on; returns through <paramref name="ended"/> how many slots ended (their indices
    /// are written to <paramref name="endedSlots"/>, which the caller frees after any native clean-up).
    /// </summary>
    public int Advance(float dt, int[] endedSlots)
    {
        int ended = 0;
        if (!(dt > 0f)) return 0;
        for (int i = 0; i < _used; i++)
        {
            ref var v = ref _slots[i];
            if (!v.Active || v.Mix.Paused) continue;
            float length = v.Clip!.Length;
            v.Time += dt * v.Mix.Pitch;
            if (v.Time < length) continue;
            if (v.Mix.Loop && length > 0f)
            {
                v.Wraps += (int)(v.Time / length);
                v.Time %= length;
            }
            else if (ended < endedSlots.Length)
            {
                v.Time = length;
                endedSlots[ended++] = i;
            }
        }
        return ended;
    }
}
