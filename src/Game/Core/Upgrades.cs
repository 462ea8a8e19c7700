using System.Globalization;

namespace Timberstead.Game.Core;

/// <summary>What an upgrade improves.</summary>
public enum UpgradeKind
{
    WalkingSpeed = 0,
    Capacity = 1,
    StrikePower = 2,
    WorkersPace = 3,
}

/// <summary>
/// One upgrade of the shop: its saved key, the name shown, and the price of each level (the price of level n + 1 is
/// <c>Prices[n]</c>, so the array's length is the maximum level).
/// </summary>
public sealed class Upgrade
{
    internal Upgrade(UpgradeKind kind, string key, string summaryName, string title, int[] prices)
    {
        Kind = kind;
        Key = key;
        SummaryName = summaryName;
        Title = title;
        Prices = prices;
    }

    public UpgradeKind Kind { get; }

    /// <summary>The saved key of the level bought.</summary>
    public string Key { get; }

    /// <summary>The name in the run summary.</summary>
    public string SummaryName { get; }

    /// <summary>The name in the shop.</summary>
    public string Title { get; }

    public IReadOnlyList<int> Prices { get; }

    public int MaxLevel => Prices.Count;

    /// <summary>The price of the level after <paramref name="level"/>, or null at the maximum.</summary>
    public int? NextPrice(int level) => level >= 0 && level < MaxLevel ? Prices[level] : null;

    /// <summary>What the upgrade does at a level, in the shop's words.</summary>
    public string Effect(int level) => Kind switch
    {
        UpgradeKind.WalkingSpeed => level == 0 ? "Normal speed" : "+" + Percent(Upgrades.WalkingSpeedPerLevel * level) + " walking speed",
        UpgradeKind.Capacity => "Carries " + Whole(Carrying.CharCollecter.BasePlayerCarry + Upgrades.CapacityBonus(level)) + " pieces",
        UpgradeKind.StrikePower => level == 0 ? "1 to 3 pieces a strike"
            : level >= MaxLevel ? "Every strike: +1 piece"
            : Whole(level) + " strike" + (level == 1 ? "" : "s") + " in " + Whole(MaxLevel) + ": +1 piece",
        UpgradeKind.WorkersPace => level == 0 ? "Normal pace" : "+" + Percent(Upgrades.WorkerSpeedPerLevel * level) + " pace, +" + Whole(Upgrades.WorkerCarryBonus(level)) + " carried",
        _ => throw new InvalidOperationException($"no upgrade of kind {Kind}"),
    };

    /// <summary>The next level's gain in a few words, shown under the buy button.</summary>
    public string NextHint(int level) => Kind switch
    {
        UpgradeKind.WalkingSpeed => "+" + Percent(Upgrades.WalkingSpeedPerLevel * (level + 1)) + " speed",
        UpgradeKind.Capacity => Whole(Carrying.CharCollecter.BasePlayerCarry + Upgrades.CapacityBonus(level + 1)) + " pieces",
        UpgradeKind.StrikePower => Whole(level + 1) + " in " + Whole(MaxLevel) + " strikes",
        UpgradeKind.WorkersPace => "+" + Percent(Upgrades.WorkerSpeedPerLevel * (level + 1)) + " pace",
        _ => throw new InvalidOperationException($"no upgrade of kind {Kind}"),
    };

    private static string Percent(float fraction) => MathF.Round(fraction * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The shop's upgrades and what each level does. Prices grow so that the first level is bought after the first island
/// or two and the last ones around level 15 to 20, when the result screen's rewarded choice is taken half of the time.
/// </summary>
public static class Upgrades
{
    public const float WalkingSpeedPerLevel = 0.08f;
    public const int CapacityPerLevel = 4;
    public const float WorkerSpeedPerLevel = 0.1f;
    public const int WorkerCarryPerLevel = 4;

    public static readonly Upgrade WalkingSpeed = new(UpgradeKind.WalkingSpeed, "upgrade_walking_speed", "walkingSpeed", "Walking speed", [10, 15, 20, 28, 36]);
    public static readonly Upgrade Capacity = new(UpgradeKind.Capacity, "upgrade_capacity", "capacity", "Backpack", [12, 18, 24, 32, 40]);
    public static readonly Upgrade StrikePower = new(UpgradeKind.StrikePower, "upgrade_strike_power", "strikePower", "Strike power", [18, 28, 40]);
    public static readonly Upgrade WorkersPace = new(UpgradeKind.WorkersPace, "upgrade_workers_pace", "workersPace", "Workers' pace", [22, 32, 45]);

    /// <summary>Every upgrade in the shop's order.</summary>
    public static readonly IReadOnlyList<Upgrade> All = [WalkingSpeed, Capacity, StrikePower, WorkersPace];

    public static Upgrade Of(UpgradeKind kind) => All[(int)kind];

    /// <summary>The woodcutter's walking speed is multiplied by this.</summary>
    public static float WalkingSpeedFactor(int level) => 1f + WalkingSpeedPerLevel * level;

    /// <summary>Pieces the woodcutter carries over its base limit (the workshop doubles the sum).</summary>
    public static int CapacityBonus(int level) => CapacityPerLevel * level;

    /// <summary>The chance that a strike of the woodcutter yields one more piece.</summary>
    public static float ExtraPieceChance(int level) => Math.Clamp(level, 0, StrikePower.MaxLevel) / (float)StrikePower.MaxLevel;

    public static float WorkerSpeedFactor(int level) => 1f + WorkerSpeedPerLevel * level;

    public static int WorkerCarryBonus(int level) => WorkerCarryPerLevel * level;
}
