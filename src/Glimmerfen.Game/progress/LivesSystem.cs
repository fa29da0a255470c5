using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Progress;

/// <summary>
/// The player's lives ("num_lives") and their timed refill: below the cap a countdown of
/// <see cref="GameConfiguration.timeToNextLife"/> seconds runs and adds a life when it ends. The moment the
/// next life is due is kept in "next_life_time" (UTC milliseconds since 1970, as decimal text), so the lives
/// earned while the game was closed are granted at the next start (<see cref="Start"/>).
/// </summary>
public sealed class LivesSystem
{
    private readonly GameConfiguration config;
    private readonly CoinsSystem coinsSystem;

    /// <summary>Time left until the next life.</summary>
    public TimeSpan timeSpan;
    public bool runningCountdown;
    /// <summary>Seconds gathered towards the next one-second step of the countdown.</summary>
    public float accTime;

    /// <summary>Called with (time left, lives) when a countdown starts and at every second of it.</summary>
    public readonly CallbackList<TimeSpan, int> onCountdownUpdated = new();
    /// <summary>Called with the lives when a countdown stops.</summary>
    public readonly CallbackList<int> onCountdownFinished = new();

    public LivesSystem(GameConfiguration config, CoinsSystem coinsSystem)
    {
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.coinsSystem = coinsSystem ?? throw new ArgumentNullException(nameof(coinsSystem));
    }

    public int lives => PlayerPrefs.GetInt(ProgressPrefsKeys.NumLives);
    private int maxLives => config.maxLives;
    private int period => config.timeToNextLife;

    /// <summary>
    /// Catches up at game start. Below the cap with a stored due time T: a T still ahead resumes the
    /// countdown; a T passed E seconds ago grants E / period + 1 lives (up to the cap) and, still below the
    /// cap, counts down the rest of the current period. Without a due time nothing starts.
    /// </summary>
    public void Start()
    {
        if (lives >= maxLives) return;
        var due = StoredDueTime();
        if (due == null) return;
        long now = GameUtils.CurrentTimeMillis();
        if (due.Value > now)
        {
            StartCountdown(WholeSeconds(due.Value - now));
            return;
        }
        long elapsed = (now - due.Value) / 1000;
        long earned = period > 0 ? elapsed / period + 1 : maxLives;
        int restored = (int)Math.Min(maxLives, lives + earned);
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumLives, restored);
        if (restored < maxLives) StartCountdown(period - (int)(elapsed % period));
    }

    /// <summary>The frame's share of the countdown: one step per whole second gathered.</summary>
    public void Tick(float seconds)
    {
        if (!runningCountdown || !(seconds > 0)) return;
        accTime += seconds;
        while (runningCountdown && accTime >= 1f)
        {
            // The remainder carries over, so the countdown keeps real time at any frame rate.
            accTime -= 1f;
            timeSpan -= TimeSpan.FromSeconds(1);
            int left = WholeSeconds(timeSpan);
            SetTimeToNextLife(left);
            onCountdownUpdated.Invoke(timeSpan, lives);
            if (left <= 0)
            {
                StopCountdown();
                AddLife();
            }
        }
    }

    /// <summary>One life more (rewards may go past the cap); counting goes on below the cap and stops at it.</summary>
    public void AddLife()
    {
        int now = lives + 1;
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumLives, now);
        if (now < maxLives)
        {
            if (!runningCountdown) StartCountdown(period);
        }
        else StopCountdown();
    }

    /// <summary>One life less, never below 0; below the cap the refill countdown starts if it is not running.</summary>
    public void RemoveLife()
    {
        int now = lives - 1;
        if (now < 1) now = 0;
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumLives, now);
        if (now < maxLives && !runningCountdown) StartCountdown(period);
    }

    /// <summary>Buys a full set of lives for <see cref="GameConfiguration.livesRefillCost"/> coins; without enough coins, says so.</summary>
    public void RefillLives()
    {
        int cost = config.livesRefillCost;
        if (coinsSystem.coins < cost)
        {
            BubbleManager.ShowOnCurrent(BubbleManager.NoEnoughMoney);
            return;
        }
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumLives, maxLives);
        if (GameplayConstants.OpenCommon) coinsSystem.SpendCoins("livesRefillCost");
        else coinsSystem.SpendCoinsHandler(cost);
        StopCountdown();
    }

    public void StartCountdown(int seconds)
    {
        SetTimeToNextLife(seconds);
        timeSpan = TimeSpan.FromSeconds(seconds);
        runningCountdown = true;
        onCountdownUpdated.Invoke(timeSpan, lives);
    }

    public void StopCountdown()
    {
        runningCountdown = false;
        onCountdownFinished.Invoke(lives);
    }

    /// <summary>Stores that the next life is due <paramref name="seconds"/> from now.</summary>
    public void SetTimeToNextLife(int seconds)
    {
        long due = GameUtils.CurrentTimeMillis() + seconds * 1000L;
        PlayerPrefs.SetString(ProgressPrefsKeys.NextLifeTime, due.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Adds both callbacks and at once tells the matching one the current state.</summary>
    public void Subscribe(Action<TimeSpan, int> update, Action<int> finished)
    {
        onCountdownUpdated.Add(update);
        onCountdownFinished.Add(finished);
        if (lives < maxLives) update?.Invoke(timeSpan, lives);
        else finished?.Invoke(lives);
    }

    public void Unsubscribe(Action<TimeSpan, int> update, Action<int> finished)
    {
        onCountdownUpdated.Remove(update);
        onCountdownFinished.Remove(finished);
    }

    private static long? StoredDueTime()
    {
        if (!PlayerPrefs.HasKey(ProgressPrefsKeys.NextLifeTime)) return null;
        var text = PlayerPrefs.GetString(ProgressPrefsKeys.NextLifeTime, "");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long due)) return due;
        Log.Warning($"Stored next life time '{text}' is unreadable; no life countdown resumes.");
        return null;
    }

    private static int WholeSeconds(long millis) => (int)Math.Min(int.MaxValue, millis / 1000);
    private static int WholeSeconds(TimeSpan span) => (int)span.TotalSeconds;
}
