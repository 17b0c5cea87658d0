using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// The burst of coins or gems that flies from a reward popup to the matching counter of the top bar when gold or
/// gems are shown: pictures scatter from the start point, then curve to the counter, in waves. Decoration only;
/// nothing waits for it. Pictures are pooled: the root's spare children first, then copies of the template.
/// </summary>
public sealed class UIPRewardCoinParty : Component
{
    public ISpriteSource? StatusGoldIcon;
    public ISpriteSource? StatusGemIcon;
    public RectTransform? CoinPartyRoot;
    public Entity? CoinPartySource;

    /// <summary>Pictures per unit of reward.</summary>
    public float adjustMultiplier = 0.1f;

    /// <summary>Pictures per wave.</summary>
    public int flyingAmount = 20;

    /// <summary>Bounds how many pictures one party shows.</summary>
    public float maxPartySeconds = 1f;

    public float dropInterval = 0.01f;
    public float flyingDelay1 = 0.15f;
    public float flyingDelay2 = 0.6f;
    public Ease flyingEase = Ease.InQuad;

    /// <summary>Where the scatter and the bend are drawn from; decoration, so a fresh seed unless a test pins one.</summary>
    public GameRandom Random { get; set; } = new(GameRandom.NewSeed());

    private readonly Queue<FlyingCoin> _queue = new();
    private bool _pooled;

    /// <summary>Idle pictures waiting in the pool.</summary>
    public int IdleCount => _queue.Count;

    /// <summary>Pictures launched by the running and finished parties, for the previews and tests.</summary>
    public int LaunchedCount { get; private set; }

    /// <summary>The party of <paramref name="amount"/> of <paramref name="currencyType"/>; start it on this component.</summary>
    public IEnumerator CoinParty(string currencyType, int amount)
    {
        ISpriteSource? picture = GetStatusCurrencyIcon(currencyType);
        if (picture is null || amount < 1 || !CoinPartySource.IsAlive())
            yield break;
        Vector3 target = GetStatusCurrencyPosition(currencyType);
        float wave = dropInterval * flyingAmount;
        int count = PictureCount(amount, adjustMultiplier, flyingAmount, maxPartySeconds, dropInterval);
        while (count >= 1)
        {
            int launch = Math.Min(count, flyingAmount);
            for (int i = 0; i < launch; i++)
                Launch(picture, target, i);
            count -= flyingAmount;
            if (count >= 1)
                yield return new WaitForSeconds(wave);
        }
    }

    /// <summary>Starts the party on this component itself.</summary>
    public TaskHandle Party(string currencyType, int amount) => StartTask(CoinParty(currencyType, amount));

    /// <summary>
    /// How many pictures a party of <paramref name="amount"/> shows: one per 1 / multiplier units, at least one, at
    /// most as many as the waves of <paramref name="maxPartySeconds"/> hold.
    /// </summary>
    public static int PictureCount(int amount, float adjustMultiplier, int flyingAmount, float maxPartySeconds, float dropInterval)
    {
        float wave = dropInterval * flyingAmount;
        int most = wave > 0f ? (int)(maxPartySeconds * (flyingAmount / wave)) : int.MaxValue;
        return Math.Clamp((int)(adjustMultiplier * amount), 1, Math.Max(1, most));
    }

    /// <summary>Gems fly as gems and everything else shown as gold as coins; other currencies have no party.</summary>
    public ISpriteSource? GetStatusCurrencyIcon(string currencyTypeKey) => RewardCurrency.RewardCurrencyToEnum(currencyTypeKey) switch
    {
        RewardCurrency.Type.Gem => StatusGemIcon,
        RewardCurrency.Type.Gold => StatusGoldIcon,
        _ => null,
    };

    public static Vector3 GetStatusCurrencyPosition(string currencyTypeKey) => RewardCurrency.RewardCurrencyToEnum(currencyTypeKey) switch
    {
        RewardCurrency.Type.Gem => UITopInfoPanel.GemPosition,
        RewardCurrency.Type.Gold => UITopInfoPanel.GoldPosition,
        _ => UITopInfoPanel.AccountPosition,
    };

    /// <summary>The oldest idle picture, or a new copy of the template under the root.</summary>
    public FlyingCoin GetFromPoolOrInstantiate()
    {
        InitPool();
        if (_queue.Count > 0)
            return _queue.Dequeue();
        return new FlyingCoin(this, CopyOfSource());
    }

    public void ReturnToPool(FlyingCoin obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.image.IsAlive())
            obj.image.Enabled = false;
        if (obj.rectTransform.IsAlive() && CoinPartySource.IsAlive())
            obj.rectTransform.Position = CoinPartySource.Transform.Position;
        _queue.Enqueue(obj);
    }

    /// <summary>The root's children after the first become idle pictures; runs once, before the first frame.</summary>
    public void InitPool()
    {
        if (_pooled || !CoinPartyRoot.IsAlive())
            return;
        _pooled = true;
        for (int i = 1; i < CoinPartyRoot.ChildCount; i++)
        {
            RectTransform? child = CoinPartyRoot.GetChildRect(i);
            if (child is not null && !ReferenceEquals(child.Entity, CoinPartySource))
                ReturnToPool(new FlyingCoin(this, child.Entity));
        }
    }

    protected override void OnEnable() => InitPool();

    // A copy keeps the template's size and place; the picture itself is set at each launch.
    private Entity CopyOfSource()
    {
        RectTransform source = RectTransform.Of(CoinPartySource!);
        RectTransform copy = (CoinPartyRoot.IsAlive() ? CoinPartyRoot : source.ParentRect ?? source).CreateChild("FlyingCoin");
        copy.SetPlacement(source.AnchorMin, source.AnchorMax, source.Pivot, source.AnchoredPosition, source.SizeDelta);
        Image image = copy.Entity.AddComponent<Image>();
        image.PreserveAspect = true;
        image.Enabled = false;
        return copy.Entity;
    }

    private void Launch(ISpriteSource picture, Vector3 target, int index)
    {
        FlyingCoin coin = GetFromPoolOrInstantiate();
        Vector3 start = CoinPartySource!.Transform.Position;
        coin.Arm(picture, start);
        float sx = Random.Range(0, 100) <= 50 ? 1f : -1f;
        float sy = Random.Range(0, 100) <= 50 ? 1f : -1f;
        var scatter = start + new Vector3(Random.Range(0, 100) * sx, Random.Range(0, 100) * sy, 0f);
        Vector3 middle = (scatter + target) / 2f;
        var towards = new Vector2(target.X - scatter.X, target.Y - scatter.Y);
        var perpendicular = new Vector2(-towards.Y, towards.X);
        Vector2 bend = perpendicular.LengthSquared() > 0f ? -Vector2.Normalize(perpendicular) * sx * Random.Range(50, 300) : Vector2.Zero;
        coin.Path[0] = new Vector3(middle.X + bend.X, middle.Y + bend.Y, middle.Z);
        coin.Path[1] = target;
        LaunchedCount++;

        TweenRunner tweens = TweenRunner.Shared;
        tweens.Sequence()
            .AppendInterval(dropInterval * index)
            .AppendCallback(coin.ShowAction)
            .Append(tweens.Move(coin.rectTransform, scatter, flyingDelay1))
            .Append(tweens.MovePath(coin.rectTransform, coin.Path, flyingDelay2).SetEase(flyingEase))
            .SetTarget(coin.rectTransform)
            .OnComplete(coin.ReturnAction);
    }

    /// <summary>One flying picture, with the calls its flights end in made once so a flight allocates none.</summary>
    public sealed class FlyingCoin
    {
        public FlyingCoin(UIPRewardCoinParty owner, Entity entity)
        {
            rectTransform = RectTransform.Of(entity);
            image = entity.GetComponent<Image>() ?? entity.AddComponent<Image>();
            image.RaycastTarget = false;
            ShowAction = () =>
            {
                if (image.IsAlive())
                    image.Enabled = true;
            };
            ReturnAction = () => owner.ReturnToPool(this);
        }

        public RectTransform rectTransform { get; }

        public Image image { get; }

        internal Vector3[] Path { get; } = new Vector3[2];

        internal Action ShowAction { get; }

        internal Action ReturnAction { get; }

        internal void Arm(ISpriteSource picture, Vector3 start)
        {
            image.Sprite = picture;
            image.Enabled = false;
            rectTransform.Entity.SetActive(true);
            rectTransform.Position = start;
        }
    }
}
