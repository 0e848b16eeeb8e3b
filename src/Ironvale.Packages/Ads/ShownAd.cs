namespace Ironvale.Packages.Ads;

/// <summary>A full-screen ad on screen: its countdown, and what the user does to it (the overlay's buttons, or tests, call in).</summary>
/// <remarks>Safe from any thread; the overlay drives it from the main thread, tests from theirs.</remarks>
public sealed class ShownAd
{
    /// <summary>What the rewarded formats pay.</summary>
    public static readonly AdReward Reward = new("Reward", 1);

    private readonly object _gate = new();
    private readonly Action<AdReward>? _onRewardEarned;
    private double _secondsLeft;
    private bool _open = true;
    private bool _earned;
    private int _clicks;

    internal ShownAd(FullScreenAd ad, double rewardSeconds, Action<AdReward>? onRewardEarned)
    {
        Ad = ad;
        _onRewardEarned = onRewardEarned;
        _secondsLeft = IsRewarded ? Math.Max(0.0, rewardSeconds) : 0.0;
    }

    /// <summary>The ad on screen.</summary>
    public FullScreenAd Ad { get; }

    public AdFormat Format => Ad.Format;
    public string AdUnitId => Ad.AdUnitId;

    /// <summary>True for the formats that count down and pay.</summary>
    public bool IsRewarded => AdFormats.IsRewarded(Ad.Format);

    /// <summary>Seconds the rewarded countdown still has to run (0 for the other formats).</summary>
    public double SecondsLeft
    {
        get { lock (_gate) return _secondsLeft; }
    }

    /// <summary>The countdown ran out and the reward was paid.</summary>
    public bool RewardEarned
    {
        get { lock (_gate) return _earned; }
    }

    /// <summary>The close button is offered (a rewarded ad offers only "skip" before its countdown ends).</summary>
    public bool CanClose => !IsRewarded || RewardEarned;

    /// <summary>Still on screen.</summary>
    public bool IsOpen
    {
        get { lock (_gate) return _open; }
    }

    /// <summary>How often the creative was clicked.</summary>
    public int Clicks
    {
        get { lock (_gate) return _clicks; }
    }

    /// <summary>Time passes while the ad is watched; a rewarded countdown that reaches zero pays.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        lock (_gate)
        {
            if (!_open || !IsRewarded || _earned) return;
            _secondsLeft = Math.Max(0.0, _secondsLeft - seconds);
            if (_secondsLeft > 0) return;
            _earned = true;
        }
        Ad.OnCountdownDone(_onRewardEarned);
    }

    /// <summary>The user clicks the creative.</summary>
    public void Click()
    {
        lock (_gate)
        {
            if (!_open) return;
            _clicks++;
        }
        Ad.OnClicked();
    }

    /// <summary>The user closes the ad ("close", "skip" or Escape); before a rewarded countdown ends nothing is paid.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (!_open) return;
            _open = false;
        }
        Ad.Network.Presenter.Remove(this);
        Ad.OnClosed();
    }

    /// <summary>The user watches to the end and then closes (the test hook for a full view).</summary>
    public void WatchToEnd()
    {
        Advance(SecondsLeft + 1.0);
        Close();
    }
}
