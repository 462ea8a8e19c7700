using System.Globalization;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Game.Core;

// What the coins buy and what a level in play has picked up so far: the upgrade levels, the woodcutter's looks, and
// the coins of the unfinished level (kept as they are picked up, so a quit or a crash loses none of them).
public sealed partial class PlayerPreferences
{
    public const string SESSION_COINS = "session_coins";
    public const string SESSION_COINS_TAKEN = "session_coins_taken";
    public const string LOOKS_OWNED = "looks_owned";

    private const char TakenSeparator = ',';

    // Reused for every coin: a pickup in play must cost no garbage.
    private char[] _takenText = new char[128];

    /// <summary>The coins picked up in the level in play, as last saved; never negative.</summary>
    public int GetSessionCoins()
    {
        var coins = _store.GetInt(SESSION_COINS, 0);
        if (coins >= 0) return coins;
        Log.WarnOnce("session-coins-negative", $"the saved session coins ({coins}) are negative; read as 0");
        return 0;
    }

    /// <summary>Saves the coins of the level in play and the names of the coins they came from, written with the next save.</summary>
    public void UpdateSessionCoins(int count, List<string> taken)
    {
        _store.SetInt(SESSION_COINS, Math.Max(0, count));
        var length = 0;
        foreach (var name in taken)
        {
            var needed = length + name.Length + 1;
            if (needed > _takenText.Length) Array.Resize(ref _takenText, Math.Max(needed, _takenText.Length * 2));
            if (length > 0) _takenText[length++] = TakenSeparator;
            name.AsSpan().CopyTo(_takenText.AsSpan(length));
            length += name.Length;
        }

        _store.SetString(SESSION_COINS_TAKEN, _takenText.AsSpan(0, length));
    }

    /// <summary>The names of the layout's coins already picked up in the level in play (they stay picked up after a restart).</summary>
    public IReadOnlyList<string> GetSessionCoinsTaken()
    {
        var text = _store.GetString(SESSION_COINS_TAKEN, "");
        return text.Length == 0 ? Array.Empty<string>() : text.Split(TakenSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The level of an upgrade, 0 to its maximum; a value out of that range reads as the nearest one, with a warning.</summary>
    public int GetUpgradeLevel(Upgrade upgrade)
    {
        var stored = _store.GetInt(upgrade.Key, 0);
        var level = Math.Clamp(stored, 0, upgrade.MaxLevel);
        if (level != stored)
        {
            Log.WarnOnce($"upgrade-range-{upgrade.Key}-{stored}", $"the saved level {stored} of '{upgrade.Key}' is outside 0 to {upgrade.MaxLevel}; read as {level}");
        }

        return level;
    }

    public void UpdateUpgradeLevel(Upgrade upgrade, int level) => _store.SetInt(upgrade.Key, Math.Clamp(level, 0, upgrade.MaxLevel));

    /// <summary>The looks bought, one bit per look; the first look is always owned.</summary>
    public int GetLooksOwned()
    {
        var owned = _store.GetInt(LOOKS_OWNED, 1);
        var valid = (owned & WoodcutterLookCatalog.AllLooksMask) | 1;
        if (valid != owned)
        {
            Log.WarnOnce($"looks-owned-{owned}", $"the saved looks ({owned.ToString(CultureInfo.InvariantCulture)}) name looks that do not exist; read as {valid}");
        }

        return valid;
    }

    public bool OwnsLook(int index) => index >= 0 && index < WoodcutterLookCatalog.Count && (GetLooksOwned() & (1 << index)) != 0;

    public void AddOwnedLook(int index)
    {
        if (index < 0 || index >= WoodcutterLookCatalog.Count) throw new ArgumentOutOfRangeException(nameof(index), index, null);
        _store.SetInt(LOOKS_OWNED, GetLooksOwned() | (1 << index));
    }

    /// <summary>The look the woodcutter wears: the saved "active_skin" when it is a look owned, else the first look, with a warning.</summary>
    public int GetActiveSkin()
    {
        var index = _store.GetInt(ACTIVE_SKIN, 0);
        if (OwnsLook(index)) return index;
        Log.WarnOnce($"active-skin-{index}", $"the saved look {index} is not one the player owns; the first look is worn");
        return 0;
    }
}
