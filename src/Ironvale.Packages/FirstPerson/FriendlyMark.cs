using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Packages.FirstPerson;

/// <summary>
/// Marks a soldier on the player's side: the HUD draws a marker over his head and the cross-hair takes its friendly
/// colour over him. The live marks of a run are listed in <see cref="All"/>.
/// </summary>
public sealed class FriendlyMark : Component
{
    /// <summary>Height of the marker above the soldier's feet, in metres.</summary>
    public float markerHeight = 2.15f;

    private sealed class Registry
    {
        public readonly List<FriendlyMark> Live = new();
    }

    /// <summary>The marks live in the current run.</summary>
    public static IReadOnlyList<FriendlyMark> All => EngineRuntime.Current.Local<Registry>().Live;

    /// <summary>Where the marker floats, in world space.</summary>
    public Vector3 MarkerPoint => Transform.Position + new Vector3(0f, markerHeight, 0f);

    /// <summary>True once the soldier is down: a fallen friend carries no marker.</summary>
    public bool IsDown => GetComponent<IShotReceiver>() is { IsDead: true };

    protected override void OnEnabled()
    {
        var live = Runtime.Local<Registry>().Live;
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisabled() => Runtime.Local<Registry>().Live.Remove(this);

    protected override void OnDestroyed() => Runtime.Local<Registry>().Live.Remove(this);
}
