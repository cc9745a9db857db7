using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Tweening;

namespace Game.Scripts.UI.Elements;

/// <summary>
/// A burst of coins that spread out around the element and then fly into <see cref="Target"/>, one after another.
/// The first coin to land runs the first-coin actions (the money is paid then), the last one the last-coin actions
/// (the flight is over then); a flight ignores further plays until its last coin has landed and its actions ran.
/// Positions are world positions, which on the interface canvas are screen pixels.
/// </summary>
public sealed class MovingCoinsElement : Component
{
    private Quaternion _coinInitialRotation = Quaternion.Identity;
    private bool _animationInProgress;

    /// <summary>Raised when the first coin of any flight lands.</summary>
    public static event Action? FirstCoinReachedTarget;

    /// <summary>Raised when a coin lands that is neither the first nor the last of its flight.</summary>
    public static event Action? CoinReachedTarget;

    /// <summary>Raised when the last coin of any flight lands.</summary>
    public static event Action? LastCoinReachedTarget;

    /// <summary>The coin pictures, children of the element, hidden until a flight; two at least, so the first and last differ.</summary>
    public List<Transform> _coinList { get; set; } = [];

    /// <summary>Coins set off one after another, spread over <see cref="_expandDelay"/>, instead of all at once.</summary>
    public bool _useExpandDelay { get; set; }

    public float _expandDelay { get; set; } = 0.2f;

    public float _expandDuration { get; set; } = 0.6f;

    /// <summary>How far coins spread, as a fraction of the screen width.</summary>
    public float _expandRadius { get; set; } = 0.2f;

    public Ease _expandEase { get; set; } = Ease.InQuart;

    /// <summary>Coins leave for the target one after another, spread over <see cref="_shrinkDelay"/>.</summary>
    public bool _useShrinkDelay { get; set; }

    public float _shrinkDelay { get; set; } = 0.2f;

    public float _shrinkDuration { get; set; } = 1.25f;

    public Ease _shrinkEase { get; set; } = Ease.InQuart;

    /// <summary>Where the coins fly; without one they fly back into the element.</summary>
    public Transform? Target { get; set; }

    public bool IsPlaying => _animationInProgress;

    public void Initialize(Transform? target)
    {
        Target = target;
        Initialize();
    }

    public void Initialize()
    {
        if (_coinList.Count > 0)
        {
            _coinInitialRotation = _coinList[0].LocalRotation;
        }
    }

    /// <summary>Plays a flight, unless one is in progress: then this call and its actions are dropped.</summary>
    public void Play(Action? onFirstCoinReachedTarget = null, Action? onLastCoinReachedTarget = null)
    {
        if (_animationInProgress)
        {
            return;
        }

        _animationInProgress = true;
        if (_coinList.Count == 0)
        {
            // Nothing to fly: land at once, so whoever waits for the coins is not kept waiting.
            Log.Warning($"Coin flight '{Name}' has no coins; it lands at once", this);
            Landed(0, 1, onFirstCoinReachedTarget, onLastCoinReachedTarget);
            return;
        }

        ResetCoins();
        Expand(() => Shrink(onFirstCoinReachedTarget, onLastCoinReachedTarget));
    }

    /// <summary>Every coin shown at the element's centre, turned as the first coin was authored.</summary>
    public void ResetCoins()
    {
        foreach (Transform coin in _coinList)
        {
            coin.SceneObject.SetActive(true);
            coin.LocalPosition = Vector3.Zero;
            coin.LocalRotation = _coinInitialRotation;
        }
    }

    /// <summary>Spreads the coins around the element; <paramref name="onExpandCompleted"/> runs when the last has spread.</summary>
    public void Expand(Action? onExpandCompleted)
    {
        Vector3 centre = Transform.Position;
        int n = _coinList.Count;
        float width = Engine.Screen.Width;
        for (int i = 0; i < n; i++)
        {
            Transform coin = _coinList[i];
            float delay = _useExpandDelay ? _expandDelay / n * i : 0f;
            float length = GameRandom.Range(0.5f, 1f);
            float direction = GameRandom.Range(0, 360) * (MathF.PI / 180f);
            var offset = new Vector2(MathF.Cos(direction), MathF.Sin(direction)) * length;
            coin.TweenLocalRotation(new Vector3(0f, 0f, GameRandom.Range(0, 360)), GameRandom.Range(0.3f, 0.6f));

            var spread = new Vector3(centre.X + (_expandRadius * offset.X * width), centre.Y + (_expandRadius * offset.Y * width), 0f);
            Tween move = coin.TweenPosition(spread, _expandDuration).WithEase(_expandEase).WithDelay(delay);
            if (i == n - 1 && onExpandCompleted is not null)
            {
                move.OnComplete(onExpandCompleted);
            }
        }
    }

    /// <summary>Flies the coins into the target, as it stands now, and runs the landing actions coin by coin.</summary>
    public void Shrink(Action? onFirstCoinReachedTarget, Action? onLastCoinReachedTarget)
    {
        Vector3 target = Target is { SceneObject.IsAlive: true } t ? t.Position : Transform.Position;
        int n = _coinList.Count;
        for (int i = 0; i < n; i++)
        {
            Transform coin = _coinList[i];
            float delay = _useShrinkDelay ? _shrinkDelay / n * i : 0f;
            int index = i;
            coin.TweenPosition(target, _shrinkDuration).WithEase(_shrinkEase).WithDelay(delay).OnComplete(() =>
            {
                coin.SceneObject.SetActive(false);
                Landed(index, n, onFirstCoinReachedTarget, onLastCoinReachedTarget);
            });
            coin.TweenLocalRotation(Vector3.Zero, GameRandom.Range(0.35f, 0.6f));
        }
    }

    /// <summary>Forgets every listener of the class-wide events; only the tests' reset path calls it.</summary>
    internal static void ResetListeners()
    {
        FirstCoinReachedTarget = null;
        CoinReachedTarget = null;
        LastCoinReachedTarget = null;
    }

    // A lone coin is both the first and the last to land.
    private void Landed(int index, int count, Action? onFirst, Action? onLast)
    {
        bool first = index == 0;
        bool last = index == count - 1;
        try
        {
            if (first)
            {
                onFirst?.Invoke();
                FirstCoinReachedTarget?.Invoke();
            }

            if (last)
            {
                onLast?.Invoke();
                LastCoinReachedTarget?.Invoke();
            }
            else if (!first)
            {
                CoinReachedTarget?.Invoke();
            }
        }
        finally
        {
            // A failing action must not leave the element refusing every later flight.
            if (last)
            {
                _animationInProgress = false;
            }
        }
    }
}
