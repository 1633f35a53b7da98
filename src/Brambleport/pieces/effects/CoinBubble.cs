using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>
/// A pooled coin that flies to the top bar's gold counter and credits its gold on arrival; a coin taken
/// back before it lands credits its gold then, so every coin pays exactly once.
/// </summary>
public class CoinBubble : Component
{
    /// <summary>Where the coin flies; without one it rises off the top of the board.</summary>
    public Transform? target;
    /// <summary>Gold credited when this coin arrives.</summary>
    public int perCoin = 1;
    /// <summary>The coins in flight.</summary>
    public static readonly List<CoinBubble> all = new();

    // Set once the coin's gold has been paid by someone else (the win screen), so arrival pays nothing.
    bool paid;
    // Set by Bubbling just before activation: the pool also activates its instances while building them.
    bool launched;

    const float FlightTime = 1f;
    static readonly Vector3 offBoard = new(0f, 8f, 0f);

    static CoinBubble()
    {
        Engine.OnReset(() => all.Clear());
    }

    /// <summary>Sends <paramref name="_count"/> coins worth <paramref name="_perCoins"/> gold each from a point to a target.</summary>
    public static void Bubbling(Vector3 _start, Transform? _target, int _count, int _perCoins)
    {
        AudioAssistant.Shot("GoldCoins");
        var pool = SPManager.instance;
        if (pool == null) return;
        for (int i = 0; i < _count; i++)
        {
            var go = pool.GetNextAvailablePoolItem("CoinBubble", false);
            if (go == null) return;
            var coin = go.GetComponent<CoinBubble>();
            if (coin == null) { pool.DisablePoolObject(go); return; }
            go.transform.position = new Vector3(Rand.Range(_start.X - 1f, _start.X + 1f), Rand.Range(_start.Y - 1f, _start.Y + 1f), _start.Z);
            go.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            coin.target = _target;
            coin.perCoin = _perCoins;
            coin.launched = true;
            go.SetActive(true);
        }
    }

    public static int TotalCoinBubbleCount() => all.Count;

    /// <summary>
    /// Pays now the gold of every coin still in flight and marks them paid, so a coin that lands later
    /// or is taken back with the board credits nothing more. Answers the gold paid.
    /// </summary>
    public static int PayCoinsInFlight()
    {
        int gold = 0;
        foreach (var coin in all)
        {
            if (coin.paid) continue;
            coin.paid = true;
            gold += coin.perCoin;
        }
        if (gold > 0) ProfileAssistant.main?.IncreaseGold(gold, true);
        return gold;
    }

    protected override void OnEnable()
    {
        if (!launched) return;
        paid = false;
        if (!all.Contains(this)) all.Add(this);
        StartCoroutine(Flight());
    }

    protected override void OnDisable()
    {
        // Taken back before it landed (the board was removed): the gold was earned, so it is paid now, once.
        if (launched && !paid)
        {
            paid = true;
            if (ProfileAssistant.main.IsAlive()) ProfileAssistant.main!.IncreaseGold(perCoin, true);
        }
        launched = false;
        all.Remove(this);
        transform.DOKill();
    }

    IEnumerator Flight()
    {
        Vector3 to = target.IsAlive() && target!.gameObject.activeInHierarchy ? UIEffects.WorldPoint(target) : offBoard;
        yield return transform.DOMove(to, FlightTime).SetEase(Ease.InBack).WaitForCompletion();
        bool credit = !paid;
        paid = true;
        if (SPManager.instance == null || !SPManager.instance.DisablePoolObject(gameObject)) gameObject.SetActive(false);
        if (credit) ProfileAssistant.main?.IncreaseGold(perCoin, true);
        FieldAssistant.main?.ShowParticle("fx_flash_04_gold", to, 1f, 1000, "UI");
    }
}
