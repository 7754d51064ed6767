using HarvestIsles.AutoPlay;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Timing;
using HarvestIsles.World;

namespace HarvestIsles.Economy;

public enum EconomyEventKind
{
    /// <summary>The first landing on a combat island that was not cleared yet.</summary>
    Arrive,
    Clear,
    Upgrade,

    /// <summary>A site was paid off (or the merchant boat came).</summary>
    Built,

    /// <summary>A building already standing when the run began.</summary>
    Present,

    /// <summary>One visit's payments into a site, added up.</summary>
    PayIn,
    Death,
}

/// <summary>What happened, when, on which island (the one to clear next) and with how much in the wallet just after.</summary>
public readonly record struct EconomyEvent(double Time, EconomyEventKind Kind, int Island, int Wallet, int Amount, string What, string Detail);

public enum IdleKind
{
    /// <summary>At home, the wallet short of everything on offer: a fight on a combat island ends the wait.</summary>
    Waiting,

    /// <summary>At home, something on offer was affordable, yet nothing was bought.</summary>
    NotBuying,

    /// <summary>Nothing paid, wherever the player was: the time from one payment to the next, trips included.</summary>
    NothingPaid,
}

/// <summary>A stretch of game time with nothing paid; <see cref="Next"/> is the cheapest thing on offer during it.</summary>
public readonly record struct IdleStretch(IdleKind Kind, double Start, double End, double HomeSeconds, int Wallet, string Next, int NextPrice)
{
    public double Seconds => End - Start;
}

/// <summary>One combat island: its first arrival and its clear (NaN when not seen in the run).</summary>
public sealed class IslandVisit
{
    public int Island;
    public double ArrivedAt = double.NaN;
    public int WalletAtArrival;
    public double ClearedAt = double.NaN;
    public int WalletAtClear;
    public int Deaths;
}

/// <summary>
/// Watches the economy of one headless run for the report: every change of the wallet by reason, the islands,
/// upgrades, buildings and deaths as they happen, and the wallet once a sample period. The game calls it
/// through <see cref="Active"/>, which is null unless a report was asked for. Everything a frame touches is
/// allocated up front; a list grows only when something happens.
/// </summary>
public sealed class EconomyRecorder
{
    /// <summary>Samples of the wallet kept at most; a longer run samples less often.</summary>
    public const int MaxSamples = 20_000;

    /// <summary>Payments into one site closer together than this make one pay-in.</summary>
    public const double PayInGap = 1.0;

    /// <summary>Shorter idle stretches are not kept.</summary>
    public const double ShortestIdle = 5.0;

    public static EconomyRecorder? Active { get; private set; }

    public static EconomyRecorder Start(float seconds) => Active = new EconomyRecorder(seconds);

    public static void Stop() => Active = null;

    private readonly double _sampleSeconds;
    private double _nextSample;
    private bool _sawScene;

    // Made with the recorder, not on the class: the game asks for Active on every change of the wallet.
    private readonly string[] _equipNames = Enum.GetNames<EquipmentType>();
    public readonly long[] Earned = new long[Enum.GetValues<MoneyReason>().Length];
    public readonly long[] Spent = new long[Enum.GetValues<MoneyReason>().Length];
    public readonly int[] EarnedCount = new int[Enum.GetValues<MoneyReason>().Length];
    public readonly int[] SpentCount = new int[Enum.GetValues<MoneyReason>().Length];

    public readonly double[] SampleTime;
    public readonly int[] SampleWallet;
    public readonly long[] SampleEarned;
    public readonly long[] SampleSpent;
    public int Samples { get; private set; }

    public readonly List<EconomyEvent> Events = new(4096);
    public readonly List<IslandVisit> Islands = new(64);
    public readonly List<IdleStretch> Idle = new(1024);

    /// <summary>The first time each building kind was there (built, or standing at the start), by kind name.</summary>
    public readonly Dictionary<string, (double Time, bool Present)> KindsMet = new();

    // The site being paid into and the pay-in being added up.
    private string _payingSite = "", _payingKind = "";
    private string _payInSite = "", _payInKind = "";
    private double _payInStart, _payInLast;
    private int _payInAmount;

    // The idle stretches running, if any, and the cheapest thing on offer at the last sample.
    private struct OpenStretch
    {
        public bool Open;
        public double Start;
        public double Last;
        public double Home;
        public int Wallet;
    }

    private bool _paidSinceSample;
    private OpenStretch _waiting, _notBuying, _nothingPaid;
    private string? _nextSite;
    private int _nextEquip = -1;
    private int _nextPrice;

    private EconomyRecorder(float seconds)
    {
        _sampleSeconds = Math.Max(1.0, seconds / (MaxSamples - 2));
        int capacity = (int)Math.Min(MaxSamples, Math.Ceiling(seconds / _sampleSeconds) + 2);
        SampleTime = new double[capacity];
        SampleWallet = new int[capacity];
        SampleEarned = new long[capacity];
        SampleSpent = new long[capacity];
    }

    private static double Now => GameTime.Time;

    // ---- what the game tells ----

    public void Money(int change, MoneyReason reason)
    {
        int r = (int)reason;
        if (change > 0)
        {
            Earned[r] += change;
            EarnedCount[r]++;
            return;
        }
        if (change == 0) return;
        Spent[r] -= change;
        SpentCount[r]++;
        _paidSinceSample = true;
        if (reason != MoneyReason.Sites) return;
        double now = Now;
        if (_payInAmount > 0 && (!ReferenceEquals(_payInSite, _payingSite) || now - _payInLast > PayInGap)) ClosePayIn();
        if (_payInAmount == 0)
        {
            (_payInSite, _payInKind) = (_payingSite, _payingKind);
            _payInStart = now;
        }
        _payInAmount -= change;
        _payInLast = now;
    }

    /// <summary>A pay-in into <paramref name="site"/> begins.</summary>
    public void PayingInto(BuildingController site)
    {
        _payingSite = site.BuildId;
        _payingKind = KindOf(site);
    }

    public void IslandReached(int island)
    {
        IslandVisit visit = Visit(island);
        if (!double.IsNaN(visit.ArrivedAt)) return;
        visit.ArrivedAt = Now;
        visit.WalletAtArrival = LocalData.money;
        Add(EconomyEventKind.Arrive, 0, "", "");
    }

    public void IslandCleared(int island)
    {
        IslandVisit visit = Visit(island);
        visit.ClearedAt = Now;
        visit.WalletAtClear = LocalData.money;
        Add(EconomyEventKind.Clear, 0, "", "");
    }

    public void Upgraded(EquipmentType equipment, int level, int paid) =>
        Add(EconomyEventKind.Upgrade, paid, EquipName((int)equipment), level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Died(bool onCombatIsland)
    {
        if (onCombatIsland) Visit(LocalData.level).Deaths++;
        Add(EconomyEventKind.Death, 0, onCombatIsland ? "combat island" : "home", "");
    }

    public void Built(string id, BuildingController building) => Met(KindOf(building), id, EconomyEventKind.Built);

    /// <summary>The merchant boat came to its mooring.</summary>
    public void SellShipCame() => Met(nameof(SiteKind.SellShip), nameof(SiteKind.SellShip), _sawScene ? EconomyEventKind.Built : EconomyEventKind.Present);

    private void Met(string kind, string id, EconomyEventKind how)
    {
        if (how == EconomyEventKind.Built && ReferenceEquals(_payInSite, id)) ClosePayIn();
        Add(how, 0, kind, id);
        if (!KindsMet.ContainsKey(kind)) KindsMet[kind] = (Now, how == EconomyEventKind.Present);
    }

    public static string KindOf(BuildingController b) => b switch
    {
        ResourceConversion => nameof(SiteKind.Conversion),
        AutomaticProduction => nameof(SiteKind.Production),
        ShopController => nameof(SiteKind.Shop),
        Pet => nameof(SiteKind.PetHouse),
        Mission => nameof(SiteKind.Mission),
        _ => b.GetType().Name,
    };

    // ---- once a frame, from the run's loop ----

    public void Tick()
    {
        double now = Now;
        if (now < _nextSample) return;
        _nextSample = now + _sampleSeconds;
        GameManager? gm = GameManager.Instance;
        if (!_sawScene && gm != null && gm.buildingUnlockObservers.Count > 0)
        {
            _sawScene = true;
            AddStanding(gm);
        }
        if (_payInAmount > 0 && now - _payInLast > PayInGap) ClosePayIn();
        Sample(now);
        if (gm == null) return;
        // A stretch that ends now is named after what was on offer while it lasted, not after what the payment left.
        (string? site, int equip, int price) = (_nextSite, _nextEquip, _nextPrice);
        FindNext(gm);
        bool affordable = _nextPrice > 0 && LocalData.money >= _nextPrice;
        bool paid = _paidSinceSample;
        _paidSinceSample = false;
        bool home = !gm.isEnterCombatScene;
        // Time on a combat island is spent fighting, neither waiting for money nor failing to buy at home.
        Track(ref _waiting, IdleKind.Waiting, now, home, !paid && !affordable && home, site, equip, price);
        Track(ref _notBuying, IdleKind.NotBuying, now, home, !paid && affordable && home, site, equip, price);
        Track(ref _nothingPaid, IdleKind.NothingPaid, now, home, !paid, site, equip, price);
    }

    /// <summary>The run is over: what is still open is closed at the last moment.</summary>
    public void Finish()
    {
        double now = Now;
        ClosePayIn();
        bool home = GameManager.Instance is not { isEnterCombatScene: true };
        Track(ref _waiting, IdleKind.Waiting, now, home, false, _nextSite, _nextEquip, _nextPrice);
        Track(ref _notBuying, IdleKind.NotBuying, now, home, false, _nextSite, _nextEquip, _nextPrice);
        Track(ref _nothingPaid, IdleKind.NothingPaid, now, home, false, _nextSite, _nextEquip, _nextPrice);
        if (Samples == 0 || SampleTime[Samples - 1] < now) Sample(now);
    }

    private void Sample(double now)
    {
        int i = Samples < SampleTime.Length ? Samples++ : SampleTime.Length - 1;
        SampleTime[i] = now;
        SampleWallet[i] = LocalData.money;
        SampleEarned[i] = LocalData.MoneyEarned;
        SampleSpent[i] = LocalData.MoneySpent;
    }

    private void AddStanding(GameManager gm)
    {
        List<IBuildingUnlockObserver> all = gm.buildingUnlockObservers;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is BuildingController { States: BuildingStates.Show } b) Met(KindOf(b), b.BuildId, EconomyEventKind.Present);
        }
    }

    /// <summary>The cheapest thing the autopilot would buy: a site waiting for money, or a useful upgrade in a built shop.</summary>
    private void FindNext(GameManager gm)
    {
        _nextSite = null;
        _nextEquip = -1;
        _nextPrice = 0;
        List<IBuildingUnlockObserver> all = gm.buildingUnlockObservers;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not BuildingController b) continue;
            int price;
            string? site = null;
            int equip = -1;
            if (b.States == BuildingStates.NeedGold)
            {
                price = b.RequireCost;
                site = b.BuildId;
            }
            else if (b is ShopController { States: BuildingStates.Show } shop && ShopActivity.Cheapest(shop, int.MaxValue) is { } info)
            {
                price = ShopController.PriceOf(info);
                equip = (int)info.equipType;
            }
            else
            {
                continue;
            }
            if (price <= 0 || (_nextPrice > 0 && price >= _nextPrice)) continue;
            (_nextPrice, _nextSite, _nextEquip) = (price, site, equip);
        }
    }

    /// <summary>
    /// Opens the stretch while <paramref name="holds"/>, or closes it and keeps it when it lasted; the time since
    /// the last sample counts as at home when the player is at home now.
    /// </summary>
    private void Track(ref OpenStretch s, IdleKind kind, double now, bool home, bool holds, string? site, int equip, int price)
    {
        if (s.Open && home) s.Home += now - s.Last;
        s.Last = now;
        if (holds)
        {
            if (!s.Open) s = new OpenStretch { Open = true, Start = now, Last = now, Wallet = LocalData.money };
            return;
        }
        if (!s.Open) return;
        s.Open = false;
        if (now - s.Start < ShortestIdle) return;
        string next = site ?? (equip >= 0 ? EquipName(equip) + " upgrade" : "nothing on offer");
        Idle.Add(new IdleStretch(kind, s.Start, now, s.Home, s.Wallet, next, price));
    }

    private void ClosePayIn()
    {
        if (_payInAmount <= 0) return;
        Events.Add(new EconomyEvent(_payInStart, EconomyEventKind.PayIn, LocalData.level, LocalData.money, _payInAmount, _payInKind, _payInSite));
        _payInAmount = 0;
    }

    private void Add(EconomyEventKind kind, int amount, string what, string detail) =>
        Events.Add(new EconomyEvent(Now, kind, LocalData.level, LocalData.money, amount, what, detail));

    private IslandVisit Visit(int island)
    {
        for (int i = 0; i < Islands.Count; i++)
        {
            if (Islands[i].Island == island) return Islands[i];
        }
        var visit = new IslandVisit { Island = island };
        Islands.Add(visit);
        return visit;
    }

    private string EquipName(int equipment) => equipment >= 0 && equipment < _equipNames.Length ? _equipNames[equipment] : equipment.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
