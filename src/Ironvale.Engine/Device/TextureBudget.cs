using System.Globalization;

namespace Ironvale.Engine.Device;

/// <summary>
/// Bytes of decoded texels that a group of downloaded images may hold together. A download reserves what its
/// texture will take before it decodes anything, so a batch of small files that unpack into huge pictures is
/// turned away instead of filling the memory; the owner gives the bytes back when it lets a texture go.
/// </summary>
/// <remarks>Safe to use from several threads: downloads reserve on workers, owners release on the main thread.</remarks>
public sealed class TextureBudget
{
    private readonly object _gate = new();
    private long _held;

    public TextureBudget(long capacityBytes)
    {
        Capacity = Math.Max(0, capacityBytes);
    }

    /// <summary>The most bytes held at once.</summary>
    public long Capacity { get; }

    /// <summary>Bytes reserved now.</summary>
    public long Held
    {
        get { lock (_gate) return _held; }
    }

    /// <summary>Bytes still free.</summary>
    public long Left
    {
        get { lock (_gate) return Capacity - _held; }
    }

    /// <summary>Reserves <paramref name="bytes"/> if they fit in what is left; false (nothing reserved) otherwise.</summary>
    public bool TryReserve(long bytes)
    {
        if (bytes < 0) return false;
        lock (_gate)
        {
            if (bytes > Capacity - _held) return false;
            _held += bytes;
            return true;
        }
    }

    /// <summary>Gives back bytes reserved earlier; never below nothing.</summary>
    public void Release(long bytes)
    {
        if (bytes <= 0) return;
        lock (_gate) _held = Math.Max(0, _held - bytes);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Held} of {Capacity} bytes held");
}
