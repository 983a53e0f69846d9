using Relay.Platform.Core;
using Relay.Platform.Routines;
using Relay.Platform.Tweening;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// A coin reward display: the table of level rewards (from a tunable) and the collect animation, in which
/// pooled coins fly from the x3 button's or the Continue button's place to the counter's coin icon.
/// </summary>
public sealed class RemotedCurrencyRewardManager : Component
{
    public const float CoinInterval = 0.12f;
    public const float FlightSeconds = 1f;
    public const float LandingScale = 0.189f;
    private const int RewardLevels = 20;

    /// <summary>Entry i is the reward of the level with raw index i; made on first use.</summary>
    public int[]? CurrencyRewards;

    public CurrencyInstance Currency = null!;
    public Image CurrenyIconTemplate = null!;

    [NotCopied]
    public BasicPool<Image>? CurrenyIconPool;

    public int CollectAnimationItemCount = 10;
    public RectBox Getx3Reference = null!;
    public RectBox GetCoinReference = null!;

    // One landing action per pooled coin, made once, so a flight allocates nothing.
    [NotCopied]
    private Action[] _landings = Array.Empty<Action>();

    [NotCopied]
    private Volley[] _volleys = Array.Empty<Volley>();

    /// <summary>Coin unit of the reward table, read at each use.</summary>
    public int EndGameCoin => RemoteConfig.GetInstance().GetInt("endgame_coin_amount", 5, TunableRange.NotNegative, Log);

    protected override void OnCreate()
    {
        var capacity = 2 * Math.Max(0, CollectAnimationItemCount);
        CurrenyIconPool = new BasicPool<Image>(CurrenyIconTemplate, Transform, capacity);
        var coins = CurrenyIconPool.Objects;
        _volleys = [new Volley(this), new Volley(this)];
        _landings = new Action[coins.Count];
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i].Object;
            var pitch = 1f + (0.04f * (i % Math.Max(1, CollectAnimationItemCount)));
            _landings[i] = () =>
            {
                coin.SetActive(false);

                // Each coin ticks as it lands, a little higher than the one before.
                AudioManager.Instance?.Play(GameSound.Coin, pitch, 0.8f);
            };
        }
    }

    /// <summary>The reward of raw level index <paramref name="completedLevelIndex"/>; past the table, its last entry.</summary>
    public int SetCurrency(int completedLevelIndex)
    {
        if (CurrencyRewards == null)
        {
            CreateCoinRewards();
        }

        var table = CurrencyRewards!;
        return table[Math.Clamp(completedLevelIndex, 0, table.Length - 1)];
    }

    public void CreateCoinRewards()
    {
        var table = new int[RewardLevels];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = (int)Math.Min((long)EndGameCoin * (i + 1), int.MaxValue);
        }

        CurrencyRewards = table;
    }

    /// <summary>Starts the collect animation from the x3 button's place (<paramref name="isRewarded"/>) or Continue's.</summary>
    public void CurrencyCollectAnimation(bool isRewarded)
    {
        if (CollectAnimationItemCount <= 0)
        {
            return;
        }

        // Two collects may overlap (the pool holds two volleys' coins); a third starts the first one over.
        var volley = _volleys[0].Left == 0 || _volleys[1].Left != 0 ? _volleys[0] : _volleys[1];
        volley.Start(isRewarded ? Getx3Reference : GetCoinReference, CollectAnimationItemCount);
    }

    protected override void OnDisable()
    {
        // Switching off ends the volleys' waits; they must not count as still flying.
        foreach (var volley in _volleys)
        {
            volley.Left = 0;
        }
    }

    private void Launch(RectBox reference)
    {
        var pool = CurrenyIconPool;
        var coin = pool?.GetInstance();
        if (pool == null || coin == null)
        {
            // Two collects of this display already fill the pool; this coin is left out.
            return;
        }

        var t = coin.Transform;
        t.StopTweens();
        t.LocalScale = reference.Transform.LocalScale;
        t.LocalPosition = reference.Transform.LocalPosition;
        var target = Currency.CurrencyIcon != null ? Currency.CurrencyIcon.Transform.Position : Currency.Transform.Position;
        t.TweenPosition(target, FlightSeconds).OnDone(_landings[IndexOf(pool, coin)]);
        t.TweenScale(LandingScale, FlightSeconds);
    }

    private static int IndexOf(BasicPool<Image> pool, Image coin)
    {
        var coins = pool.Objects;
        for (var i = 0; i < coins.Count; i++)
        {
            if (ReferenceEquals(coins[i], coin))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>
    /// One collect's coins launched one interval apart by delayed calls on a cached delegate, so a collect
    /// allocates nothing (a routine body made per collect would).
    /// </summary>
    private sealed class Volley
    {
        private readonly RemotedCurrencyRewardManager _owner;
        private readonly Action _next;

        public Volley(RemotedCurrencyRewardManager owner)
        {
            _owner = owner;
            _next = Next;
        }

        private RectBox _from = null!;
        private RoutineHandle _wait = RoutineHandle.None;

        public int Left;

        public void Start(RectBox from, int coins)
        {
            _owner.StopRoutine(_wait);
            _from = from;
            Left = coins;
            Next();
        }

        private void Next()
        {
            if (Left <= 0)
            {
                return;
            }

            Left--;
            _owner.Launch(_from);
            _wait = Left > 0 ? _owner.StartRoutine(Wait.GameSeconds(CoinInterval), _next) : RoutineHandle.None;
        }
    }
}
